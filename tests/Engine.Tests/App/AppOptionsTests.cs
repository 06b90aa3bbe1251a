using System;
using System.IO;
using Racing;
using TestSupport;
using Xunit;

namespace Engine.Tests.App;

public class AppOptionsTests : IDisposable
{
    readonly TempFolder _tmp = new("app-options");
    string _dir => _tmp.Path;

    public void Dispose() => _tmp.Dispose();

    [Theory]
    [InlineData("--scene", "--headless")]
    [InlineData("--data-dir", "--fixed-dt")]
    [InlineData("--input", "--headless")]
    [InlineData("--stats", "--frames")]
    [InlineData("--width", "--height")]
    [InlineData("--scene")]
    public void An_option_value_never_starts_with_two_dashes(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
        Assert.Equal($"{args[0]} needs a value", e.Message);
    }

    [Fact]
    public void Effects_are_named_by_their_settings_class()
    {
        var o = AppOptions.Parse(new[] { "--effect", "SimpleReflections", "--effect", "StochasticReflections" });
        Assert.Equal(["SimpleReflections", "StochasticReflections"], o.Effects);
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(new[] { "--effect", "../x" }));
        Assert.True(EffectStack.IsKnownEffect("SimpleReflections"));
        Assert.False(EffectStack.IsKnownEffect("NoSuchEffect"));
        Assert.False(EffectStack.IsKnownEffect("EffectSettings")); // the abstract base is no effect
    }

    [Fact]
    public void Values_with_one_dash_are_still_values()
    {
        var o = AppOptions.Parse(new[] { "--seed", "-5", "--scene", "-odd", "--headless" });
        Assert.Equal(-5, o.Seed);
        Assert.Equal("-odd", o.Scene);
        Assert.True(o.Headless);
    }

    [Fact]
    public void Bad_values_are_quoted_without_control_characters()
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(new[] { "--frames", "\u001b[2J" + new string('9', 500) }));
        Assert.DoesNotContain(e.Message, c => c < 0x20);
        Assert.True(e.Message.Length < 400, e.Message);
    }

    [Theory]
    [InlineData("--stats")]
    [InlineData("--screenshot")]
    public void An_output_path_naming_a_folder_is_refused_before_the_run(string option)
    {
        var o = AppOptions.Parse(new[] { option, _dir });
        var e = Assert.Throws<ArgumentException>(() => o.CheckOutputPaths());
        Assert.Contains(option, e.Message);
        Assert.Contains("folder", e.Message);
    }

    [Fact]
    public void An_output_path_inside_a_file_is_refused()
    {
        var file = Path.Combine(_dir, "plain.txt");
        File.WriteAllText(file, "x");
        var o = AppOptions.Parse(new[] { "--stats", Path.Combine(file, "stats.json") });
        var e = Assert.Throws<ArgumentException>(() => o.CheckOutputPaths());
        Assert.Contains("cannot be written", e.Message);
    }

    [Fact]
    public void Checking_output_paths_creates_their_folders_and_leaves_files_as_they_were()
    {
        var old = Path.Combine(_dir, "old.json");
        File.WriteAllText(old, "previous figures");
        var fresh = Path.Combine(_dir, "new", "deeper", "shot.png");
        AppOptions.Parse(new[] { "--stats", old, "--screenshot", fresh }).CheckOutputPaths();
        Assert.Equal("previous figures", File.ReadAllText(old));
        Assert.True(Directory.Exists(Path.GetDirectoryName(fresh)));
        Assert.False(File.Exists(fresh));
    }
}
