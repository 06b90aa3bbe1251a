using System;
using System.Diagnostics;
using System.IO;
using System.Text.Json;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public sealed class PrefsTests : WorldTest
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        Prefs.Close();
        base.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Typed_values_missing_keys_and_other_type_read_zero()
    {
        Prefs.Open(_dir);
        Prefs.SetInt("Car0", 3);
        Prefs.SetFloat("Music", 0.7f);
        Assert.Equal(3, Prefs.GetInt("Car0"));
        Assert.Equal(0.7f, Prefs.GetFloat("Music"));
        Assert.Equal(0, Prefs.GetInt("Missing"));
        Assert.Equal(0f, Prefs.GetFloat("Car0"));   // stored as int
        Assert.Equal(0, Prefs.GetInt("Music"));     // stored as float
        Prefs.SetFloat("Car0", 1.5f);               // a key holds one type at a time
        Assert.Equal(0, Prefs.GetInt("Car0"));
        Prefs.DeleteAll();
        Assert.Equal(0f, Prefs.GetFloat("Music"));
    }

    [Fact]
    public void Written_at_the_end_of_a_changing_frame_and_read_back_by_a_new_store()
    {
        Prefs.Open(_dir);
        var file = Path.Combine(_dir, Prefs.FileName);
        Frame();
        Assert.False(File.Exists(file)); // nothing changed, nothing written
        Prefs.SetInt("TotalScores", 1400);
        Prefs.SetFloat("accelSensibility", 100f);
        Assert.False(File.Exists(file));
        Frame();
        Assert.True(File.Exists(file));

        Prefs.Open(_dir);
        Assert.Equal(1400, Prefs.GetInt("TotalScores"));
        Assert.Equal(100f, Prefs.GetFloat("accelSensibility"));
    }

    [Fact]
    public void A_corrupt_file_gives_an_empty_store_and_a_moved_aside_copy()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, Prefs.FileName);
        File.WriteAllText(file, "{ \"ints\": { \"a\": 1 ");
        int warnings = Log.WarningCount;
        Prefs.Open(_dir);
        Assert.Equal(0, Prefs.GetInt("a"));
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(_dir, Prefs.FileName + ".corrupt-*"));
        Assert.Equal("{ \"ints\": { \"a\": 1 ", File.ReadAllText(aside));
        Assert.Equal(warnings + 1, Log.WarningCount);

        Prefs.SetInt("b", 2);
        Prefs.Save();
        Prefs.Open(_dir);
        Assert.Equal(2, Prefs.GetInt("b"));
    }

    [Fact]
    public void Killing_a_writer_at_random_moments_leaves_the_old_or_the_new_file_never_a_broken_one()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"test helper missing: {writer}");
        var file = Path.Combine(_dir, Prefs.FileName);
        var rng = new Random(1234);
        int lastGen = 0;
        for (int round = 0; round < 25; round++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{writer}\" \"{_dir}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi)!;
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            System.Threading.Thread.Sleep(rng.Next(1, 40));
            p.Kill();
            p.WaitForExit();

            if (!File.Exists(file)) continue; // killed before the first rename
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file)); // must always parse
            int gen = doc.RootElement.GetProperty("ints").GetProperty("gen").GetInt32();
            float half = doc.RootElement.GetProperty("floats").GetProperty("half").GetSingle();
            Assert.Equal(gen / 2f, half);
            for (int k = 0; k < 20; k++)
                Assert.Equal(gen + k, doc.RootElement.GetProperty("ints").GetProperty("pad" + k).GetInt32());
            Assert.True(gen >= lastGen, "the file went back to an older generation");
            lastGen = gen;
        }
        Assert.True(lastGen > 0, "the writer never completed a save");
    }
}
