using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

public sealed class PrefsTests : WorldTest
{
    static readonly Func<string, Stream> RealTempFile = Prefs.CreateTempFile;
    readonly TempFolder _folder = new("prefs-test");
    string _dir => _folder.Path;
    readonly List<Process> _writers = new();
    string SettingsFile => _folder.File(Prefs.FileName);

    public override void Dispose()
    {
        // a writer left running by a failed test would go on writing into the folder
        foreach (var p in _writers)
        {
            try { if (!p.HasExited) { p.Kill(); p.WaitForExit(); } } catch (InvalidOperationException) { }
            p.Dispose();
        }
        Prefs.CreateTempFile = RealTempFile;
        Prefs.Close();
        base.Dispose();
        _folder.Dispose();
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
        Frame();
        Assert.False(File.Exists(SettingsFile)); // nothing changed, nothing written
        Prefs.SetInt("TotalScores", 1400);
        Prefs.SetFloat("accelSensibility", 100f);
        Assert.False(File.Exists(SettingsFile));
        Frame();
        Assert.True(File.Exists(SettingsFile));

        Prefs.Open(_dir);
        Assert.Equal(1400, Prefs.GetInt("TotalScores"));
        Assert.Equal(100f, Prefs.GetFloat("accelSensibility"));
    }

    [Fact]
    public void A_corrupt_file_gives_an_empty_store_and_a_moved_aside_copy()
    {
        File.WriteAllText(SettingsFile, "{ \"ints\": { \"a\": 1 ");
        int warnings = Log.WarningCount;
        Prefs.Open(_dir);
        Assert.Equal(0, Prefs.GetInt("a"));
        Assert.False(File.Exists(SettingsFile));
        var aside = Assert.Single(Directory.GetFiles(_dir, Prefs.FileName + ".corrupt-*"));
        Assert.Equal("{ \"ints\": { \"a\": 1 ", File.ReadAllText(aside));
        Assert.Equal(warnings + 1, Log.WarningCount);

        Prefs.SetInt("b", 2);
        Prefs.Save();
        Prefs.Open(_dir);
        Assert.Equal(2, Prefs.GetInt("b"));
    }

    // Each file holds TotalScores = 1400 and Music = 0.7 beside one entry "Bad" in the given section.
    [Theory]
    [InlineData("ints", "\"three\"", true)]        // a text where a number belongs
    [InlineData("ints", "3000000000", true)]       // too big for an int
    [InlineData("ints", "1.5", true)]
    [InlineData("floats", "\"loud\"", true)]
    [InlineData("floats", "1e39", true)]           // beyond float range
    [InlineData("floats", "\"NaN\"", false)]       // how a non-finite float is written: absent, nothing to keep
    [InlineData("floats", "\"Infinity\"", false)]
    [InlineData("floats", "\"-Infinity\"", false)]
    public void An_unreadable_value_is_dropped_alone_and_the_original_file_kept_aside(string section, string bad, bool keptAside)
    {
        string ints = section == "ints" ? $", \"Bad\": {bad}" : "";
        string floats = section == "floats" ? $", \"Bad\": {bad}" : "";
        string original = $"{{ \"ints\": {{ \"TotalScores\": 1400{ints} }}, \"floats\": {{ \"Music\": 0.7{floats} }} }}";
        File.WriteAllText(SettingsFile, original);
        int warnings = Log.WarningCount;

        Prefs.Open(_dir);
        Assert.Equal(1400, Prefs.GetInt("TotalScores"));
        Assert.Equal(0.7f, Prefs.GetFloat("Music"));
        Assert.False(Prefs.HasKey("Bad"));
        var copies = Directory.GetFiles(_dir, Prefs.FileName + ".corrupt-*");
        if (keptAside)
        {
            Assert.Equal(original, File.ReadAllText(Assert.Single(copies)));
            Assert.Equal(warnings + 1, Log.WarningCount);
        }
        else
        {
            Assert.Empty(copies);
            Assert.Equal(warnings, Log.WarningCount);
        }

        // the next start finds a clean file: the good keys, no new copy, no new warning
        Frame();
        Prefs.Open(_dir);
        Assert.Equal(1400, Prefs.GetInt("TotalScores"));
        Assert.Equal(copies.Length, Directory.GetFiles(_dir, Prefs.FileName + ".corrupt-*").Length);
        Assert.Equal(keptAside ? warnings + 1 : warnings, Log.WarningCount);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads_whole()
    {
        File.WriteAllText(SettingsFile, "{ \"ints\": { \"TotalScores\": 1400 }, \"floats\": { \"Music\": 0.7 } }", new UTF8Encoding(true));
        Assert.Equal(0xEF, File.ReadAllBytes(SettingsFile)[0]);
        int warnings = Log.WarningCount;
        Prefs.Open(_dir);
        Assert.Equal(1400, Prefs.GetInt("TotalScores"));
        Assert.Equal(0.7f, Prefs.GetFloat("Music"));
        Assert.Equal(warnings, Log.WarningCount);
        Assert.Empty(Directory.GetFiles(_dir, Prefs.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData("a directory named like the settings file")]
    [InlineData("a full disk")]
    public void A_save_that_fails_is_reported_once_and_retried_quietly_until_it_succeeds(string fault)
    {
        ExpectError("Settings cannot be saved");
        Prefs.Open(_dir);
        bool directory = fault.StartsWith("a directory", StringComparison.Ordinal);
        if (directory) Directory.CreateDirectory(SettingsFile);
        else Prefs.CreateTempFile = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += OnLog;
        try
        {
            Prefs.SetInt("TotalScores", 1500);
            for (int i = 0; i < 600; i++) Frame(); // 10 s
            string error = Assert.Single(errors);
            Assert.Contains(SettingsFile, error);
            Assert.DoesNotContain("   at ", error); // a message, not a stack trace
            if (!directory) Assert.Contains("No space left on device", error);
            Assert.Equal(1500, Prefs.GetInt("TotalScores")); // the game goes on with its values

            if (directory) Directory.Delete(SettingsFile);
            else Prefs.CreateTempFile = RealTempFile;
            Frame();
            Assert.False(File.Exists(SettingsFile)); // no retry on every frame
            for (int i = 0; i < 25; i++) Frame(1f);
            Assert.True(File.Exists(SettingsFile));
            Assert.False(Prefs.IsDirty);
            Assert.Single(errors);
        }
        finally { Log.Written -= OnLog; }
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Prefs.Open(_dir);
        Assert.Equal(1500, Prefs.GetInt("TotalScores"));
    }

    [Fact]
    public void A_save_does_not_share_its_temporary_file_with_another_writer()
    {
        Prefs.Open(_dir);
        // an older build midway through its save, holding the one temporary name every save used
        using (new FileStream(SettingsFile + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Prefs.SetInt("TotalScores", 1400);
            Prefs.Save();
            Assert.False(Prefs.IsDirty);
        }
        Prefs.Open(_dir);
        Assert.Equal(1400, Prefs.GetInt("TotalScores"));
    }

    [Fact]
    public void A_second_process_on_the_same_folder_is_refused_and_changes_nothing()
    {
        Prefs.Open(_dir);
        Prefs.SetInt("gen", 7);
        Prefs.Save();
        byte[] before = File.ReadAllBytes(SettingsFile);

        var p = StartWriter();
        Assert.True(p.WaitForExit(120_000), "the writer did not stop");
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("another instance is already using it", p.StandardError.ReadToEnd());
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));

        Prefs.Close(); // lets go of the folder: a writer may use it now
        var next = StartWriter();
        Assert.Equal("ready", ReadLine(next));
        Assert.Equal("saved 8", ReadLine(next));
        next.Kill();
        next.WaitForExit();
    }

    [Fact]
    public void Killing_a_writer_at_random_moments_leaves_the_old_or_the_new_file_never_a_broken_one()
    {
        var rng = new Random(1234);
        int lastGen = 0;
        for (int round = 0; round < 25; round++)
        {
            // killed right after it reports this save, so somewhere inside one of the saves after it
            int target = lastGen + rng.Next(1, 30);
            var p = StartWriter();
            Assert.Equal("ready", ReadLine(p));
            while (ReadLine(p) is { } line && line != $"saved {target}") { }
            p.Kill();
            p.WaitForExit();

            using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsFile)); // must always parse
            int gen = doc.RootElement.GetProperty("ints").GetProperty("gen").GetInt32();
            float half = doc.RootElement.GetProperty("floats").GetProperty("half").GetSingle();
            Assert.Equal(gen / 2f, half);
            for (int k = 0; k < 20; k++)
                Assert.Equal(gen + k, doc.RootElement.GetProperty("ints").GetProperty("pad" + k).GetInt32());
            Assert.True(gen >= target, $"generation {target} was reported saved, the file holds {gen}");
            lastGen = gen;
        }
        // temporary files of the saves cut short go when the folder is next opened
        Prefs.Open(_dir);
        Assert.Equal(lastGen, Prefs.GetInt("gen"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    Process StartWriter()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"test helper missing: {writer}");
        var psi = ChildProcess.StartInfo("dotnet");
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(_dir);
        var p = Process.Start(psi)!;
        _writers.Add(p);
        return p;
    }

    // bounded by the event: a writer that hangs or dies fails the test instead of stalling it
    static string ReadLine(Process p)
    {
        var read = p.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("the writer printed nothing for two minutes");
        return read.Result ?? throw new InvalidOperationException($"the writer ended: {p.StandardError.ReadToEnd()}");
    }
}
