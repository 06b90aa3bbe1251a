using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using SkiaSharp;
using TestSupport;
using Xunit;

namespace Game.Tests.Controls;

/// <summary>The real game, started as a player would start it, driven from an input file.</summary>
public class RaceEndToEndTests
{
    // the start panel shows three seconds in; the cars go four seconds after F
    static readonly string[] StartAndDrive =
    {
        "3.5 F down",
        "3.6 F up",
        "4.0 W down",   // held through the countdown it only revs
    };

    static Dictionary<string, double> ReadStats(string path)
    {
        var d = new Dictionary<string, double>();
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var p in doc.RootElement.EnumerateObject()) d[p.Name] = p.Value.GetDouble();
        return d;
    }

    static string InputFile(string dir, IEnumerable<string> lines)
    {
        var path = Path.Combine(dir, "input.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void A_keyboard_player_starts_the_race_with_F_and_drives_off_round_the_first_corner()
    {
        using var tmp = new TempFolder("race-e2e");
        var dir = tmp.Path;
        var lines = new List<string>(StartAndDrive);
        // track 0 bends right some 150 m past the grid: light taps of D through the sweeper
        for (int i = 0; i < 6; i++)
        {
            float t = 16.5f + i;
            lines.Add(FormattableString.Invariant($"{t:0.0} D down"));
            lines.Add(FormattableString.Invariant($"{t + 0.1f:0.0} D up"));
        }
        var stats = Path.Combine(dir, "stats.json");
        // the seed fixes the opponents' pace draws, and with them the traffic round the player: on some draws the
        // pack shoves the player's car off the road before the bend, which is not what this drive is about
        var r = AppProcess.Run(dir, new[]
        {
            "--scene", "Track0", "--headless", "--fixed-dt", "--seed", "1", "--frames", "1500",
            "--input", InputFile(dir, lines), "--stats", stats,
        });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.DoesNotContain("[error]", r.Log);
        var s = ReadStats(stats);
        Assert.Equal(8, s["racers"]);
        Assert.True(s["playerControl"] > 0, "the player never got control: the race did not start");
        Assert.True(s["playerDistance"] > 150, $"the player's car drove only {s["playerDistance"]:0.0} m");
        Assert.True(s["playerTopSpeed"] > 40, $"top speed {s["playerTopSpeed"]:0.0}");
        Assert.True(s["playerCheckpoint"] >= 2, $"the car reached only checkpoint {s["playerCheckpoint"]}");
        Assert.Equal(1, s["playerLap"]);
    }

    [Fact]
    public void Without_the_start_key_the_player_never_takes_control_and_the_car_stands_on_the_grid()
    {
        using var tmp = new TempFolder("race-e2e-idle");
        var dir = tmp.Path;
        var stats = Path.Combine(dir, "stats.json");
        // 30 s on the grid, the throttle held from the first second
        var r = AppProcess.Run(dir, new[]
        {
            "--scene", "Track0", "--headless", "--fixed-dt", "--seed", "7", "--frames", "1800",
            "--input", InputFile(dir, new[] { "1.0 W down" }), "--stats", stats,
        });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var s = ReadStats(stats);
        Assert.Equal(0, s["playerControl"]);
        Assert.True(s["playerFromGrid"] < 0.05, $"the car crept {s["playerFromGrid"]:0.000} m from its grid slot");
        Assert.Equal(0, s["playerLap"]);
    }

    [Fact]
    public void A_screenshot_of_the_race_shows_the_car_the_track_and_the_gauge()
    {
        using var tmp = new TempFolder("race-shot");
        var dir = tmp.Path;
        var png = Path.Combine(dir, "race.png");
        var r = AppProcess.Run(dir, new[]
        {
            "--scene", "Track0", "--fixed-dt", "--seed", "7", "--frames", "330", "--width", "640", "--height", "360",
            "--input", InputFile(dir, StartAndDrive), "--screenshot", png,
        }, new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy" });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.DoesNotContain("[error]", r.Log);
        using var bmp = SKBitmap.Decode(png);
        Assert.Equal(640, bmp.Width);

        // the gauge's rev ring, bottom right: orange pixels
        int orange = Count(bmp, 460, 220, 640, 360, c => c.Red > 200 && c.Green > 90 && c.Green < 190 && c.Blue < 80);
        Assert.True(orange > 600, $"{orange} orange gauge pixels");
        // the gauge's white speed text inside the dark face
        int white = Count(bmp, 460, 220, 640, 360, c => c.Red > 230 && c.Green > 230 && c.Blue > 230);
        Assert.True(white > 200, $"{white} white text pixels in the gauge");
        // the car in the middle of the view: the centre differs strongly from the road around it
        int carish = Count(bmp, 250, 150, 390, 300, c => System.Math.Abs(c.Red - c.Blue) > 60 || c.Red + c.Green + c.Blue < 90);
        Assert.True(carish > 3000, $"{carish} car-like pixels in the centre");
        // the track: grey road below the horizon
        int road = Count(bmp, 0, 250, 640, 360, c => System.Math.Abs(c.Red - c.Green) < 14 && System.Math.Abs(c.Green - c.Blue) < 18 && c.Red > 40 && c.Red < 150);
        Assert.True(road > 15000, $"{road} road pixels");
    }

    static int Count(SKBitmap bmp, int x0, int y0, int x1, int y1, System.Func<SKColor, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(bmp.GetPixel(x, y))) n++;
        return n;
    }
}
