using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Racing;
using TestSupport;
using Xunit;

namespace Engine.Tests.App;

/// <summary>The race benchmark's options: a self-driving player's car, a cut-down grid, counted frames.</summary>
public class BenchmarkOptionsTests
{
    [Fact]
    public void Skipped_frames_are_left_out_and_cpu_time_is_shared_over_the_counted_ones()
    {
        var cpu = TimeSpan.Zero;
        var stats = new FrameStats(skip: 2, cpuClock: () => cpu);
        double[] times = { 500, 400, 10, 20, 30 };
        foreach (var t in times)
        {
            stats.FrameStarting();
            cpu += TimeSpan.FromMilliseconds(t * 4); // four busy threads
            stats.Add(t);
        }
        Assert.Equal(3, stats.Count);
        Assert.Equal(20, stats.Percentile(0.5), 6);
        Assert.Equal(80, stats.CpuMsPerFrame, 6);
        using var doc = JsonDocument.Parse(stats.ToJson(new Dictionary<string, double>()));
        Assert.Equal(80, doc.RootElement.GetProperty("cpuMsPerFrame").GetDouble(), 6);
        Assert.Contains("median 20.00 ms", stats.Summary());
    }

    [Fact]
    public void The_pass_table_leaves_out_skipped_frames_and_gives_each_pass_its_median_and_share()
    {
        var table = new PassTimeTable(passes: 2, skip: 1);
        table.Add(new double[] { 900, 900 }); // loading: left out
        table.Add(new double[] { 3, 1 });
        table.Add(new double[] { 1, 1 });
        table.Add(new double[] { 2 });         // a pass missing from a frame counts 0
        Assert.Equal(3, table.Count);
        var lines = table.ToText(new[] { "Opaque", "Sky" }).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("over 3 frames", lines[0]);
        // pass, median, mean, p95, share
        Assert.Equal(new[] { "Opaque", "2.000", "2.000", "2.900", "75.0%" }, lines[2].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(new[] { "Sky", "1.000", "0.667", "1.000", "25.0%" }, lines[3].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(new[] { "total", "2.667" }, lines[4].Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("9")]
    [InlineData("many")]
    public void A_grid_outside_one_to_eight_cars_is_refused(string cars)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(new[] { "--cars", cars }));
        Assert.Contains("--cars", e.Message);
    }

    [Fact]
    public void The_autopilot_drives_the_players_car_in_a_smaller_field_and_the_counted_frames_are_written()
    {
        using var tmp = new TempFolder("app-autopilot");
        var input = Path.Combine(tmp.Path, "start.input");
        File.WriteAllText(input, "4 F down\n4.1 F up\n");
        (int racers, double distance) Race(bool autopilot, int cars, string name)
        {
            var stats = Path.Combine(tmp.Path, name + ".json");
            var times = Path.Combine(tmp.Path, name + ".txt");
            var args = new List<string> { "--headless", "--scene", "Track0", "--fixed-dt", "--seed", "1", "--cars", cars.ToString(CultureInfo.InvariantCulture),
                "--frames", "1140", "--stats-skip", "540", "--input", input, "--data-dir", Path.Combine(tmp.Path, name),
                "--stats", stats, "--frame-times", times };
            if (autopilot) args.Add("--autopilot");
            var r = AppRunner.Run(args);
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(600, File.ReadAllLines(times).Length);
            foreach (var line in File.ReadAllLines(times)) Assert.True(double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out _), line);
            using var doc = JsonDocument.Parse(File.ReadAllText(stats));
            Assert.Equal(600, doc.RootElement.GetProperty("frames").GetInt32());
            return (doc.RootElement.GetProperty("racers").GetInt32(), doc.RootElement.GetProperty("playerFromGrid").GetDouble());
        }

        var driven = Race(true, 3, "autopilot");
        // alone on the grid, so no opponent can shove it along
        var idle = Race(false, 1, "idle");
        Assert.Equal(3, driven.racers);
        Assert.Equal(1, idle.racers);
        // ten seconds after the start the computer driver has the car well up the road; untouched it stands still
        Assert.True(driven.distance > 100, $"autopilot car only {driven.distance:0.0} m from the grid");
        Assert.True(idle.distance < 5, $"a car nobody drives moved {idle.distance:0.0} m");
    }
}
