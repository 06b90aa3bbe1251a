using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Numerics;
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
        public float[] stuckSince = Array.Empty<float>();
        public float[] longestStuck = Array.Empty<float>();
        public int[] respawns = Array.Empty<int>();
        /// <summary>Each car's quickest whole lap (line to line), s; infinity before its first one.</summary>
        public float[] bestLap = Array.Empty<float>();
        public int finishers;
        public int playerPlaceAtFinish = -1;
    }

    static string Describe(Car_Position cp, float raced) =>
        $"lap {cp.currentLap} checkpoint {cp.currentCheckpoint} key {cp.totalPoints} at {cp.Transform.Position}, {raced:F0} m past the line";

    static int Place(Runner r, int racer) => r.manager.sortedPositions.FindIndex(p => p.RacerID == racer);

    /// <summary>
    /// One report interval after car <paramref name="x"/> crosses the line for the last time, it must rank behind
    /// the cars that crossed just before it and ahead of those that cross after it. "Before" and "after" are taken
    /// from the road, measured here on our own as the distance each car has covered since its own crossing, so a
    /// car that has dropped back since the line is expected to rank behind.
    /// </summary>
    static void CheckFinish(Runner r, int x, float[] raced, float[] racedAtFinish)
    {
        const float slack = 15, recent = 10; // metres of one report's travel and checkpoint geometry; seconds
        int place = Place(r, x);
        float dx = raced[x] - racedAtFinish[x];
        for (int k = 0; k < raced.Length; k++)
        {
            if (k == x) continue;
            if (r.finishedAt[k] < 0)
            {
                Assert.True(Place(r, k) > place, $"{r.cars[k].RacerName} has not finished but ranks ahead of {r.cars[x].RacerName}");
                continue;
            }
            if (r.finishedAt[k] > r.finishedAt[x] || r.finishedAt[x] - r.finishedAt[k] > recent) continue;
            float dk = raced[k] - racedAtFinish[k];
            if (dk > dx + slack || dk < dx - slack)
                Assert.True(Place(r, k) < place == dk > dx,
                    $"{r.cars[k].RacerName} crossed {r.finishedAt[x] - r.finishedAt[k]:F1} s before {r.cars[x].RacerName} and is " +
                    $"{dk - dx:F0} m further on, but ranks {(Place(r, k) < place ? "ahead" : "behind")} " +
                    $"({Describe(r.cars[k], dk)} against {Describe(r.cars[x], dx)})");
        }
    }

    /// <summary>
    /// Follows a car's distance along the loop from frame to frame, so laps add up and reversing counts back. The
    /// nearest centreline point is unambiguous: the barriers keep a car within a few metres of its own stretch,
    /// and the circuits never pass that close to themselves.
    /// </summary>
    static void Follow(TrackPath path, Vector3 at, ref int index, ref float raced)
    {
        int best = Nearest(path, at, 0, path.Count, 4);
        best = Nearest(path, at, best - 4, best + 5, 1);
        int step = best - index;
        if (step > path.Count / 2) step -= path.Count;
        if (step < -path.Count / 2) step += path.Count;
        raced += step * path.Step;
        index = best;
    }

    static int Nearest(TrackPath path, Vector3 at, int from, int to, int stride)
    {
        int best = from;
        float bestD = float.MaxValue;
        for (int k = from; k < to; k += stride)
        {
            float dist = Vector3.DistanceSquared(path.Point(k), at);
            if (dist < bestD) { bestD = dist; best = k; }
        }
        return ((best % path.Count) + path.Count) % path.Count;
    }

    /// <summary>A scripted player at the keyboard: stuck nose-first in a wall, they back out for two seconds.</summary>
    abstract class ScriptedPlayer
    {
        protected readonly LumoCarController _car;
        protected readonly TrackPath _path;
        float _stuck, _reverse;

        protected ScriptedPlayer(LumoCarController car, TrackPath path)
        {
            _car = car;
            _path = path;
        }

        public abstract void Drive(int nearest, float dt);

        /// <summary>Whether the car is backing out this step (reversing against <paramref name="steer"/>).</summary>
        protected bool BackingOut(float steer, float dt)
        {
            _stuck = _car.currentSpeed < 3 && _reverse <= 0 ? _stuck + dt : 0;
            if (_stuck > 1.5f) _reverse = 2;
            if (_reverse <= 0) return false;
            _reverse -= dt;
            _car.throttleInput = -1;
            _car.steerInput = -steer;
            return true;
        }
    }

    /// <summary>
    /// A player who never lifts and never brakes, and only taps the wheel when the barrier is an arm's length
    /// away, or when the car points 20° off the road a few metres ahead: full lock, otherwise straight ahead.
    /// </summary>
    sealed class ThrottleOnly : ScriptedPlayer
    {
        readonly float _scrape;

        public ThrottleOnly(LumoCarController car, TrackPath path, float scrape) : base(car, path) => _scrape = scrape;

        public override void Drive(int nearest, float dt)
        {
            float side = Vector3.Dot(_car.Transform.Position - _path.Point(nearest), _path.Right(nearest));
            float steer = side > _scrape ? -1 : side < -_scrape ? 1 : 0;
            // turned far from the road's direction (a spin, a bounce off the wall): full lock back round
            var f = _car.Transform.Forward;
            var road = _path.Forward(nearest + 6);
            if (f.X * road.X + f.Z * road.Z < 0.94f) steer = road.X * f.Z - road.Z * f.X > 0 ? 1 : -1;
            if (BackingOut(steer, dt)) return;
            _car.throttleInput = 1;
            _car.steerInput = steer;
        }
    }

    /// <summary>
    /// A careful player: looks a car's length or two up the road and steers for the middle of it, and reads the
    /// bends ahead, lifting and braking so the car arrives at each one no faster than it can take it. Stuck, they
    /// back out as the scraper does.
    /// </summary>
    sealed class Careful : ScriptedPlayer
    {
        /// <summary>Lateral and braking acceleration, m/s², the player trusts the car with.</summary>
        const float Grip = 6.5f, Braking = 5f, Lookahead = 120;
        const float SpeedUnit = 2.2369363f;
        public Careful(LumoCarController car, TrackPath path) : base(car, path) { }

        /// <summary>The fastest speed, m/s, from which the bends within the look-ahead can still be taken.</summary>
        float SafeSpeed(int nearest)
        {
            float best = float.MaxValue;
            int ahead = (int)(Lookahead / _path.Step);
            for (int d = 0; d <= ahead; d++)
            {
                float k = MathF.Abs(_path.Curvature(nearest + d));
                if (k < 1e-5f) continue;
                float corner = Grip / k, dist = d * _path.Step;
                best = MathF.Min(best, MathF.Sqrt(corner + 2 * Braking * dist));
            }
            return best;
        }

        public override void Drive(int nearest, float dt)
        {
            float speed = _car.currentSpeed / SpeedUnit;
            var pos = _car.Transform.Position;
            var f = _car.Transform.Forward;
            int lead = (int)MathF.Ceiling((6 + speed * 0.5f) / _path.Step);
            var to = _path.Point(nearest + lead) - pos;
            float len = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            float sine = len < 1e-3f ? 0 : (to.X * f.Z - to.Z * f.X) / len;
            float steer = Math.Clamp(sine * 2.5f, -1, 1);
            if (BackingOut(steer, dt)) return;
            _car.throttleInput = Math.Clamp((SafeSpeed(nearest) - speed) * 0.5f, -1, 1);
            _car.steerInput = steer;
        }
    }

    [Theory]
    [InlineData("Track0", 0)]
    [InlineData("Track1", 1)]
    [InlineData("Track2", 2)]
    [InlineData("Track3", 3)]
    public void Eight_ai_cars_complete_three_laps_and_the_standings_follow_the_line(string scene, int level)
    {
        var (r, player) = Race(scene, level, careful: false);
        int n = r.cars.Length;
        // behind every computer car: last over the line, or still out on the track when the field is home
        Assert.True(r.finishedAt[player] < 0 || r.finishOrder[player] == n - 1,
            $"the throttle-only player finished {r.finishOrder[player] + 1} of {n}");
        Assert.Equal(n - 1, r.manager.sortedPositions.FindIndex(p => p.RacerID == player));
    }

    /// <summary>
    /// The same race with the player's car in careful hands: it finishes on the podium, so a clean, braked lap is
    /// what it takes to beat the field, where holding the throttle finishes last.
    /// </summary>
    [Theory]
    [InlineData("Track0", 0)]
    [InlineData("Track1", 1)]
    [InlineData("Track2", 2)]
    [InlineData("Track3", 3)]
    public void A_careful_player_finishes_at_the_front(string scene, int level)
    {
        var (r, player) = Race(scene, level, careful: true);
        Assert.True(r.finishedAt[player] >= 0, "the careful player did not finish");
        Assert.True(r.finishOrder[player] < 3, $"the careful player finished {r.finishOrder[player] + 1} of {r.cars.Length}");
    }

    (Runner r, int player) Race(string scene, int level, bool careful)
    {
        Prefs.SetInt("TotalScores", 1000);
        Prefs.SetInt("Award_Level_" + level, 3);
        GameContent.RegisterAll();
        var clock = Stopwatch.StartNew();
        Engine.Scene.LoadNow(scene);
        Frame();

        var r = new Runner { manager = Scene.FindFirst<Race_Manager>()! };
        r.cars = r.manager.carPositions.Select(c => c!).ToArray();
        int n = r.cars.Length;
        Assert.Equal(8, n);
        r.drivers = r.cars.Select(c => c.GetComponent<Car_AI>()!).ToArray();
        // the player's car holds the throttle and only steers when it is about to hit a barrier, with the keyboard
        // input out of the way; its AI driver stays off until the finish, as in a real race
        int player = Array.IndexOf(r.cars, r.manager.playerPosition);
        Assert.True(player >= 0);
        var playerCar = r.cars[player].GetComponent<LumoCarController>()!;
        Scene.FindFirst<InputSystem>()!.Enabled = false;
        var design = Circuits.All[level];
        float scrape = design.roadWidth / 2 + design.vergeWidth - 1.5f;
        r.finishedAt = Enumerable.Repeat(-1f, n).ToArray();
        r.finishOrder = Enumerable.Repeat(-1, n).ToArray();
        r.slowSince = Enumerable.Repeat(-1f, n).ToArray();
        r.longestSlow = new float[n];
        r.stuckSince = Enumerable.Repeat(-1f, n).ToArray();
        r.longestStuck = new float[n];
        r.respawns = new int[n];
        r.bestLap = Enumerable.Repeat(float.PositiveInfinity, n).ToArray();
        var lapSeen = new int[n];
        var lapStart = new float[n];

        RunUntil(3.2f);
        Assert.True(r.manager.canStart);
        r.manager.StartRace_Button();

        var checkedPlace = new bool[n];
        var path = new TrackPath(Circuits.All[level].points);
        var raced = new float[n];
        var racedAtFinish = new float[n];
        var nearest = new int[n];
        for (int i = 0; i < n; i++)
        {
            var at = r.cars[i].Transform.Position;
            for (int k = 1; k < path.Count; k++)
                if (Vector3.DistanceSquared(path.Point(k), at) < Vector3.DistanceSquared(path.Point(nearest[i]), at)) nearest[i] = k;
            raced[i] = nearest[i] * path.Step;
        }
        ScriptedPlayer scripted = careful ? new Careful(playerCar, path) : new ThrottleOnly(playerCar, path, scrape);
        var lastPos = r.cars.Select(c => c.Transform.Position).ToArray();
        // the computer cars must all be home by the first limit; the scripted player gets until the second
        const float fieldLimit = 330, limit = 420;
        bool FieldHome() => r.finishers == n || r.finishers == n - 1 && r.finishedAt[player] < 0 && Clock.GameTime > fieldLimit;
        while (!FieldHome() && Clock.GameTime < limit)
        {
            if (r.finishedAt[player] < 0) scripted.Drive(nearest[player], Dt);
            Frame();
            float now = Clock.GameTime;
            for (int i = 0; i < n; i++)
            {
                var cp = r.cars[i];
                var ai = r.drivers[i];
                var pos = cp.Transform.Position;
                Follow(path, pos, ref nearest[i], ref raced[i]);
                if (Vector3.Distance(pos, lastPos[i]) > 1) r.respawns[i]++;

                // a car that stays slow is put back on the path by its respawn check within four samples
                bool respawned = Vector3.Distance(pos, lastPos[i]) > 1 && ai.carSpeed <= 7;
                if (ai.canReverseCheck && r.finishedAt[i] < 0 && i != player)
                {
                    if (ai.carSpeed <= 7 && !respawned)
                    {
                        if (r.slowSince[i] < 0) r.slowSince[i] = now;
                        r.longestSlow[i] = Math.Max(r.longestSlow[i], now - r.slowSince[i]);
                    }
                    else r.slowSince[i] = -1;
                    if (ai.carSpeed <= 7)
                    {
                        if (r.stuckSince[i] < 0) r.stuckSince[i] = now;
                        r.longestStuck[i] = Math.Max(r.longestStuck[i], now - r.stuckSince[i]);
                    }
                    else r.stuckSince[i] = -1;
                }
                lastPos[i] = pos;

                if (cp.currentLap != lapSeen[i])
                {
                    // the first crossing starts lap 1; the grid stands behind the line
                    if (lapSeen[i] >= 1 && cp.currentLap == lapSeen[i] + 1) r.bestLap[i] = Math.Min(r.bestLap[i], now - lapStart[i]);
                    lapSeen[i] = cp.currentLap;
                    lapStart[i] = now;
                }
                if (r.finishedAt[i] < 0 && cp.currentLap > RaceScene.Laps)
                {
                    r.finishedAt[i] = now;
                    racedAtFinish[i] = raced[i];
                    r.finishOrder[i] = r.finishers++;
                    if (cp == r.manager.playerPosition)
                    {
                        Assert.True(r.manager.raceFinished);
                        r.playerPlaceAtFinish = r.manager.sortedPositions.FindIndex(p => p.RacerID == i);
                    }
                }
                if (!checkedPlace[i] && r.finishedAt[i] >= 0 && now >= r.finishedAt[i] + 0.15f)
                {
                    checkedPlace[i] = true;
                    CheckFinish(r, i, raced, racedAtFinish);
                }
            }
        }

        _out.WriteLine($"{scene}: {Clock.GameTime:F0} s of race in {clock.Elapsed.TotalSeconds:F1} s");
        for (int i = 0; i < n; i++)
            _out.WriteLine($"  {r.cars[i].RacerName,-8} lap {r.cars[i].currentLap} finish {r.finishedAt[i],6:F1} s  slow without respawn {r.longestSlow[i]:F1} s  slow {r.longestStuck[i]:F1} s  respawns {r.respawns[i]}  best lap {r.bestLap[i]:F1} s");

        var rivals = Enumerable.Range(0, n).Where(i => i != player).ToArray();
        Assert.True(rivals.All(i => r.finishedAt[i] >= 0), $"only {rivals.Count(i => r.finishedAt[i] >= 0)} of {n - 1} computer cars finished in {fieldLimit} s");
        float first = rivals.Min(i => r.finishedAt[i]), last = rivals.Max(i => r.finishedAt[i]);
        double respawns = rivals.Average(i => r.respawns[i]);
        float bestOfField = rivals.Min(i => r.bestLap[i]), slowestBest = rivals.Max(i => r.bestLap[i]);
        _out.WriteLine($"  field spread {last - first:F1} s ({(last - first) / first:P1}), best laps within {(slowestBest - bestOfField) / bestOfField:P1}, respawns per computer car {respawns:F2}");
        // the field stays together: the last computer car home within 25 % of the winner's time. Measured over the
        // four circuits with three pace seeds and both scripted players, whole races landed at 4-21 %, almost all
        // of it from contact in the pack on the first lap; a spin or a respawn costs a car 8-10 s, about 5 % of a
        // race, so 25 % is the worst race seen plus one such moment. A field split by model, as it was (17-30 %),
        // fails it on three of the circuits
        Assert.True(last - first < 0.25f * first, $"the computer cars finished {last - first:F1} s apart, winner {first:F1} s");
        // every model has the pace of the others: each computer car's best lap within 10 % of the field's best.
        // Measured at 1-9 % (the most where the careful player's car pushes the car ahead of it along); a field
        // split by model, where the strong engines beat the corner zones, showed 11-26 %
        Assert.True(slowestBest < 1.1f * bestOfField, $"best laps {bestOfField:F1}-{slowestBest:F1} s");
        Assert.True(respawns < 1, $"{respawns:F2} respawns per computer car");
        // four one-second samples, each checked at a frame boundary
        foreach (var slow in r.longestSlow) Assert.True(slow < 4.6f, $"a slow car went {slow:F1} s without a respawn");
        foreach (var stuck in r.longestStuck) Assert.True(stuck < 15, $"a car stayed stuck for {stuck:F1} s");

        // the award follows the standings the director saw at the player's finish (none without one)
        if (r.finishedAt[player] < 0) r.playerPlaceAtFinish = 3;
        int award = Math.Min(3, r.playerPlaceAtFinish);
        int[] points = { 3000, 2000, 1000, 0 };
        Assert.True(award == Prefs.GetInt("Award_Level_" + level), $"place {r.playerPlaceAtFinish} stored award {Prefs.GetInt("Award_Level_" + level)}");
        Assert.Equal(1000 + points[award], Prefs.GetInt("TotalScores"));
        Assert.Equal(0, Count(LogLevel.Error, ""));
        return (r, player);
    }
}
