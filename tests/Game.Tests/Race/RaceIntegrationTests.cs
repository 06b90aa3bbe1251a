using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using Content;
using Content.Tracks;
using Engine;
using Ostrova;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Race;

/// <summary>Whole races on the real tracks, headless on a fixed frame step, every car driven by its AI.</summary>
public class RaceIntegrationTests : RaceTest
{
    readonly ITestOutputHelper _out;
    public RaceIntegrationTests(ITestOutputHelper output) => _out = output;

    sealed class Runner
    {
        public Race_Manager manager = null!;
        public Car_Position[] cars = Array.Empty<Car_Position>();
        public Car_AI[] drivers = Array.Empty<Car_AI>();
        public float[] finishedAt = Array.Empty<float>();
        public int[] finishOrder = Array.Empty<int>();
        public float[] slowSince = Array.Empty<float>();
        public float[] longestSlow = Array.Empty<float>();
        public int[] respawns = Array.Empty<int>();
        public int finishers;
        public int playerPlaceAtFinish = -1;
    }

    [Theory]
    [InlineData("Track0", 0)]
    [InlineData("Track1", 1)]
    [InlineData("Track2", 2)]
    [InlineData("Track3", 3)]
    public void Eight_ai_cars_complete_three_laps_and_the_standings_follow_the_line(string scene, int level)
    {
        Prefs.SetInt("TotalScores", 1000);
        Prefs.SetInt("Award_Level_" + level, 3);
        GameContent.RegisterAll();
        var clock = Stopwatch.StartNew();
        Scenes.LoadNow(scene);
        Frame();

        var r = new Runner { manager = EngineObject.FindObjectOfType<Race_Manager>()! };
        r.cars = r.manager.carPositions.Select(c => c!).ToArray();
        int n = r.cars.Length;
        Assert.Equal(8, n);
        r.drivers = r.cars.Select(c => c.GetComponent<Car_AI>()!).ToArray();
        // the player's car races under its AI driver too, with the keyboard input out of the way
        foreach (var d in r.drivers) d.enabled = true;
        EngineObject.FindObjectOfType<InputSystem>()!.enabled = false;
        r.finishedAt = Enumerable.Repeat(-1f, n).ToArray();
        r.finishOrder = Enumerable.Repeat(-1, n).ToArray();
        r.slowSince = Enumerable.Repeat(-1f, n).ToArray();
        r.longestSlow = new float[n];
        r.respawns = new int[n];

        RunUntil(3.2f);
        Assert.True(r.manager.canStart);
        r.manager.StartRace_Button();

        var checkedPlace = new bool[n];
        var lastPos = r.cars.Select(c => c.transform.position).ToArray();
        const float limit = 420;
        while (r.finishers < n && Time.time < limit)
        {
            Frame();
            float now = Time.time;
            for (int i = 0; i < n; i++)
            {
                var cp = r.cars[i];
                var ai = r.drivers[i];
                var pos = cp.transform.position;
                if (System.Numerics.Vector3.Distance(pos, lastPos[i]) > 5) r.respawns[i]++;
                lastPos[i] = pos;

                if (ai.canReverseCheck && r.finishedAt[i] < 0)
                {
                    if (ai.carSpeed <= 7)
                    {
                        if (r.slowSince[i] < 0) r.slowSince[i] = now;
                        r.longestSlow[i] = Math.Max(r.longestSlow[i], now - r.slowSince[i]);
                    }
                    else r.slowSince[i] = -1;
                }

                if (r.finishedAt[i] < 0 && cp.currentLap > RaceScene.Laps)
                {
                    r.finishedAt[i] = now;
                    r.finishOrder[i] = r.finishers++;
                    if (cp == r.manager.playerPosition)
                    {
                        Assert.True(r.manager.raceFinished);
                        r.playerPlaceAtFinish = r.manager.sortedPositions.FindIndex(p => p.RacerID == i);
                    }
                }
                // one report interval after its finish, the car stands behind every earlier finisher and ahead of the rest
                if (!checkedPlace[i] && r.finishedAt[i] >= 0 && now >= r.finishedAt[i] + 0.15f)
                {
                    checkedPlace[i] = true;
                    int place = r.manager.sortedPositions.FindIndex(p => p.RacerID == i);
                    int before = r.finishedAt.Count(t => t >= 0 && t < r.finishedAt[i]);
                    int together = r.finishedAt.Count(t => t == r.finishedAt[i]) - 1;
                    Assert.InRange(place, before, before + together);
                }
            }
        }

        _out.WriteLine($"{scene}: {Time.time:F0} s of race in {clock.Elapsed.TotalSeconds:F1} s");
        for (int i = 0; i < n; i++)
            _out.WriteLine($"  {r.cars[i].RacerName,-8} lap {r.cars[i].currentLap} finish {r.finishedAt[i],6:F1} s  longest slow {r.longestSlow[i]:F1} s  jumps {r.respawns[i]}");

        Assert.Equal(n, r.finishers);
        foreach (var slow in r.longestSlow) Assert.True(slow < 6, $"a car stayed slow for {slow:F1} s");

        // the award follows the standings the director saw at the player's finish
        int award = Math.Min(3, r.playerPlaceAtFinish);
        int[] points = { 3000, 2000, 1000, 0 };
        Assert.Equal(award, Prefs.GetInt("Award_Level_" + level));
        Assert.Equal(1000 + points[award], Prefs.GetInt("TotalScores"));
        Assert.Equal(0, Count(LogLevel.Error, ""));
    }
}
