using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using SkiaSharp;
using TestSupport;
using Xunit;

namespace Engine.Tests.App;

public class AppStartupTests
{
    static readonly Dictionary<string, string> Offscreen = new()
    {
        ["SDL_VIDEO_DRIVER"] = "offscreen",
        ["SDL_AUDIO_DRIVER"] = "dummy",
    };

    [Fact]
    public void Headless_run_of_thirty_frames_exits_cleanly_and_writes_stats()
    {
        using var tmp = new TempFolder("app-headless");
        var dir = tmp.Path;
        var stats = Path.Combine(dir, "stats.json");
        var r = AppRunner.Run(new[] { "--headless", "--frames", "30", "--fixed-dt", "--data-dir", dir, "--stats", stats });
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        Assert.Equal(30, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.True(doc.RootElement.GetProperty("p95Ms").GetDouble() >= doc.RootElement.GetProperty("medianMs").GetDouble());
        Assert.True(File.Exists(Path.Combine(dir, "racing.log")));
    }

    [Fact]
    public void Offscreen_run_writes_a_screenshot_of_the_requested_size()
    {
        using var tmp = new TempFolder("app-shot");
        var dir = tmp.Path;
        var png = Path.Combine(dir, "out.png");
        var r = AppRunner.Run(new[] { "--frames", "30", "--screenshot", png, "--width", "320", "--height", "200", "--data-dir", dir,
            "--render-scale", "0.5" }, Offscreen);
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var bmp = SKBitmap.Decode(png);
        Assert.NotNull(bmp);
        // the scene is drawn at half size, the screenshot is the whole window
        Assert.Equal(320, bmp.Width);
        Assert.Equal(200, bmp.Height);
        Assert.Contains("Drawing the scene at 0.5 of the window size", File.ReadAllText(Path.Combine(dir, "racing.log")));
    }

    [Theory]
    [InlineData("--frames", "lots")]
    [InlineData("--bogus")]
    [InlineData("--render-scale", "2")]
    [InlineData("--render-scale", "0.1")]
    [InlineData("--render-scale", "half")]
    [InlineData("--scene", "NoSuchScene", "--headless", "--frames", "1")]
    public void Bad_command_lines_give_a_clear_message_and_exit_code_two(params string[] args)
    {
        using var tmp = new TempFolder("app-bad");
        var dir = tmp.Path;
        var all = new List<string>(args) { "--data-dir", dir };
        var r = AppRunner.Run(all);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Racing:", r.StdErr);
    }

    [Fact]
    public void Stats_naming_a_folder_is_refused_before_the_run()
    {
        using var tmp = new TempFolder("app-stats-dir");
        var dir = tmp.Path;
        try
        {
            var r = AppRunner.Run(new[] { "--headless", "--frames", "5", "--fixed-dt", "--data-dir", dir, "--stats", dir });
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("--stats", r.StdErr);
            Assert.False(File.Exists(Path.Combine(dir, "racing.log")), "refused before the game started");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_endless_input_device_is_a_bad_input_file()
    {
        using var tmp = new TempFolder("app-zero");
        var dir = tmp.Path;
        try
        {
            var r = AppRunner.Run(new[] { "--headless", "--frames", "5", "--input", "/dev/zero", "--data-dir", dir });
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("longer than", r.StdErr);
            Assert.DoesNotContain(r.StdErr, c => c == '\0');
            Assert.True(r.StdErr.Length < 1000, r.StdErr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_window_wider_than_the_device_can_draw_is_narrowed_once_with_a_message()
    {
        using var tmp = new TempFolder("app-wide");
        var dir = tmp.Path;
        try
        {
            var r = AppRunner.Run(new[] { "--frames", "3", "--width", "100000", "--height", "200", "--data-dir", dir }, Offscreen);
            Assert.True(r.ExitCode == 0, r.StdErr);
            var log = File.ReadAllText(Path.Combine(dir, "racing.log"));
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "more than the graphics device can draw"));
            Assert.DoesNotContain("[error]", log);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_malformed_input_file_is_refused_with_its_line_number()
    {
        using var tmp = new TempFolder("app-input");
        var dir = tmp.Path;
        var input = Path.Combine(dir, "in.txt");
        File.WriteAllLines(input, new[] { "0.5 F down", "1.0 Banana down" });
        var r = AppRunner.Run(new[] { "--headless", "--frames", "5", "--input", input, "--data-dir", dir });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 2", r.StdErr);
    }
}
