using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Game.Tests.Controls;
using SkiaSharp;
using TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Menus;

/// <summary>
/// The whole road a player takes, clicked through in the real game: main menu, controls, garage, a race on track 0
/// with car 0, the pause panel and back to the garage. Each screen is saved for a reviewer to look at.
/// </summary>
public class MenuEndToEndTests(ITestOutputHelper output)
{
    /// <summary>Where the tour's screenshots stay after the test (the data folder is removed).</summary>
    public static readonly string ShotsFolder = Path.Combine(Path.GetTempPath(), "racing-menu-tour");

    // mouse positions in window pixels of a 1280 x 720 window, top-left origin
    static readonly string[] Tour =
    {
        "1.0 mouse 240 310 down", "1.1 mouse 240 310 up",   // PLAY
        "2.0 mouse 400 350 down", "2.1 mouse 400 350 up",   // the first control scheme, on to the garage
        "3.0 mouse 205 340 down", "3.1 mouse 205 340 up",   // track 1 card (track index 0)
        "4.0 mouse 200 260 down", "4.1 mouse 200 260 up",   // START RACE with car 0
        "7.5 F down", "7.6 F up",                           // the start panel shows three seconds into the race
        "8.0 W down", "14.0 W up",                          // revs through the countdown, then drives
        "14.0 Escape down", "14.1 Escape up",               // pause
        "15.0 mouse 640 455 down", "15.1 mouse 640 455 up", // EXIT TO GARAGE
    };

    static readonly (float at, string name)[] Screens =
    {
        (0.5f, "1-main-menu"), (1.5f, "2-controls"), (2.8f, "3-track-list"), (3.8f, "4-showroom"),
        (4.1f, "5-loading"), (13.5f, "6-race"), (14.5f, "7-pause"),
    };

    [Fact]
    public void A_player_clicks_from_the_main_menu_into_a_race_pauses_and_returns_to_the_garage()
    {
        using var tmp = new TempFolder("menu-tour");
        Directory.CreateDirectory(ShotsFolder);
        var input = Path.Combine(tmp.Path, "input.txt");
        File.WriteAllLines(input, Tour);
        var stats = Path.Combine(tmp.Path, "stats.json");
        var args = new List<string>
        {
            "--fixed-dt", "--seed", "7", "--frames", "1000", "--width", "1280", "--height", "720",
            "--input", input, "--stats", stats, "--screenshot", Shot("8-garage-again"),
        };
        foreach (var (at, name) in Screens)
        {
            args.Add("--screenshot-at");
            args.Add(FormattableString.Invariant($"{at}={Shot(name)}"));
        }
        var r = AppProcess.Run(tmp.Path, args, Offscreen);
        output.WriteLine($"screenshots of each screen: {ShotsFolder}");
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.DoesNotContain("[error]", r.Log);

        // the store holds the first-run block and the choices made, and nothing was bought
        var prefs = ReadStore(Path.Combine(tmp.Path, "prefs.json"));
        Assert.Equal(3, prefs["FirstRun"]);
        Assert.Equal(60, prefs["Target FPS"]);
        Assert.Equal(0, prefs["ControlType"]);
        Assert.Equal(0, prefs["LevelID"]);
        Assert.Equal(0, prefs["CarID"]);
        Assert.Equal(1400, prefs["TotalScores"]);
        Assert.Equal(3, prefs["Car0"]);
        Assert.Equal(3, prefs["Level0"]);
        foreach (var bought in new[] { "Car1", "Car2", "Car3", "Level1", "Level2", "Level3" }) Assert.False(prefs.ContainsKey(bought), bought);
        Assert.Equal(1, Count(r.Log, "Screenshot written to " + Shot("7-pause")));

        // the race happened: the player took control and drove off the grid
        using (var doc = JsonDocument.Parse(File.ReadAllText(stats)))
        {
            Assert.True(doc.RootElement.GetProperty("playerControl").GetDouble() > 0, "the player never got control");
            Assert.True(doc.RootElement.GetProperty("playerDistance").GetDouble() > 10, "the car did not drive");
        }

        // what each screen shows, by its colours: the yellow titles and buttons where they belong
        Assert.True(Yellow(Shot("1-main-menu"), 80, 276, 400, 344) > 15000, "the main menu's PLAY button");
        Assert.True(Yellow(Shot("2-controls"), 290, 295, 990, 405) > 50000, "the three control buttons");
        Assert.True(Yellow(Shot("3-track-list"), 440, 50, 840, 90) > 1500, "the track list's title");
        Assert.True(Yellow(Shot("4-showroom"), 50, 224, 350, 296) > 15000, "the showroom's START RACE button");
        Assert.True(Yellow(Shot("5-loading"), 440, 320, 840, 400) > 1000, "the loading panel over the showroom");
        Assert.True(Yellow(Shot("7-pause"), 490, 263, 790, 327) > 15000, "the pause panel's RESUME button");
        Assert.True(Yellow(Shot("8-garage-again"), 440, 50, 840, 90) > 1500, "back on the track list");
        Assert.True(Yellow(Shot("6-race"), 0, 0, 1280, 720) < Yellow(Shot("7-pause"), 0, 0, 1280, 720), "the race is not paused yet");
    }

    [Fact]
    public void The_first_run_resolution_step_fills_the_display_and_draws_the_scene_at_the_steps_size()
    {
        using var tmp = new TempFolder("menu-fullscreen");
        var png = Path.Combine(tmp.Path, "shot.png");
        var r = AppProcess.Run(tmp.Path, new[] { "--fixed-dt", "--frames", "5", "--screenshot", png }, Offscreen);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var prefs = ReadStore(Path.Combine(tmp.Path, "prefs.json"));
        int x = (int)prefs["OriginalX"], y = (int)prefs["OriginalY"];
        // the window takes the whole display; only the 3D scene is drawn smaller
        using (var bmp = SKBitmap.Decode(png)) Assert.Equal((x, y), (bmp.Width, bmp.Height));
        Assert.Contains(FormattableString.Invariant($"Full screen {x}x{y}, the scene drawn at {(int)(x * 0.7f)}x{(int)(y * 0.7f)}"), r.Log);
    }

    [Fact]
    public void A_window_size_on_the_command_line_wins_over_the_stored_step()
    {
        using var tmp = new TempFolder("menu-window");
        var png = Path.Combine(tmp.Path, "shot.png");
        var r = AppProcess.Run(tmp.Path, new[] { "--fixed-dt", "--frames", "5", "--width", "640", "--height", "360", "--screenshot", png }, Offscreen);
        Assert.True(r.ExitCode == 0, r.StdErr);
        using (var bmp = SKBitmap.Decode(png)) Assert.Equal((640, 360), (bmp.Width, bmp.Height));
        Assert.Contains("not applied: the window size was given on the command line", r.Log);
        Assert.DoesNotContain("Full screen", r.Log);
    }

    static readonly Dictionary<string, string> Offscreen = new() { ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy" };

    static string Shot(string name) => Path.Combine(ShotsFolder, name + ".png");

    static int Count(string text, string part) => text.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));

    static Dictionary<string, double> ReadStore(string path)
    {
        var d = new Dictionary<string, double>();
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var kind in doc.RootElement.EnumerateObject())
            foreach (var p in kind.Value.EnumerateObject()) d[p.Name] = p.Value.GetDouble();
        return d;
    }

    static int Yellow(string png, int x0, int y0, int x1, int y1)
    {
        using var bmp = SKBitmap.Decode(png);
        Assert.NotNull(bmp);
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red > 200 && c.Green > 150 && c.Blue < 80) n++;
            }
        return n;
    }
}
