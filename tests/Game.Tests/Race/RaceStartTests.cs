using System;
using System.Collections.Generic;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Race;

public class RaceStartTests : RaceTest
{
    /// <summary>Real time at which each step of the start was first seen, the start request made at <paramref name="request"/>.</summary>
    static Dictionary<string, float> Timeline(MiniRace race, float request, float until)
    {
        var seen = new Dictionary<string, float>();
        void Note(string what, bool now)
        {
            if (now && !seen.ContainsKey(what)) seen[what] = Clock.RealTime;
        }
        var player = race.Player;
        var playerAudio = player.GetComponent<LumoCarAudio>()!;
        bool requested = false;
        while (Clock.RealTime < until)
        {
            if (!requested && Clock.RealTime >= request - 1e-4f)
            {
                requested = true;
                Input.QueueKey(Key.F, true);
            }
            Frame();
            if (requested) Input.QueueKey(Key.F, false);
            Note("panel", race.startUI.IsActive);
            Note("input on", race.input.canControl);
            Note("step 1", race.displays[0].IsActive);
            Note("step 2", race.displays[1].IsActive);
            Note("step 3", race.displays[2].IsActive);
            Note("step 4", race.displays[3].IsActive);
            Note("release", player.GetComponent<Car_AI>()!.raceStarted);
            Note("hidden", seen.ContainsKey("step 4") && !race.displays[3].IsActive);
            Note("shake off", seen.ContainsKey("release") && !player.GetComponent<LumoCarController>()!.shaking);
            Note("stuck checks", player.GetComponent<Car_AI>()!.canReverseCheck);
            // the player did not launch, so only the countdown's last step turns its skid marks on
            Note("skid marks", playerAudio.raceIsStarted);
            Note("counter off", !race.counter.Entity.IsActive);
        }
        return seen;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_start_runs_on_real_time_whatever_the_race_speed(float timeScale)
    {
        var race = MiniRace.Build(timeScale: timeScale);
        Frame();
        race.Player.GetComponent<LumoCarController>()!.shaking = true;
        const float R = 3.5f;
        var seen = Timeline(race, R, R + 9);

        float step = 1;                 // countdown steps stay a real second apart
        float first = R + 1 / timeScale; // the pause before the countdown is a plain second of game time
        float release = first + 3 * step;
        var expected = new (string what, float at)[]
        {
            ("panel", 3),
            ("input on", R),
            ("step 1", first),
            ("step 2", first + step),
            ("step 3", first + 2 * step),
            ("step 4", release),
            ("release", release),
            ("hidden", release + 1.5f),
            ("shake off", release + 1.7f / timeScale),
            ("stuck checks", release + 2.7f / timeScale),
            ("counter off", release + 1.5f + 2.3f / timeScale),
            ("skid marks", release + 1.5f + 2.3f / timeScale),
        };
        foreach (var (what, at) in expected)
        {
            Assert.True(seen.ContainsKey(what), $"{what} never happened");
            Assert.InRange(seen[what], at - 0.02f, at + 0.06f);
        }
        Assert.Equal(timeScale, Clock.TimeScale);
    }

    [Fact]
    public void The_grid_holds_the_player_with_input_off_and_no_panel()
    {
        var race = MiniRace.Build(racers: 4);
        race.input.canControl = true;
        Frame();
        var player = race.Player;
        Assert.True(player.GetComponent<LumoCarController>()!.Clutch);
        Assert.False(race.input.canControl);
        Assert.False(race.startUI.IsActive);
        Assert.False(race.raceUI.IsActive);
        Assert.False(race.mobileControls.IsActive);
        Assert.Same(race.counter.Entity, race.manager.startCounter);
        Assert.Equal(4, race.manager.carPositions.Length);
        foreach (var ai in Scene.FindAll<Car_AI>()) Assert.False(ai.raceStarted);
    }

    [Theory]
    [InlineData(0, "Player Car 0")]
    [InlineData(1, "Player Car 1")]
    public void The_stored_car_is_racer_zero_at_spawn_zero_and_the_authored_slot_is_never_built(int carId, string expected)
    {
        Prefs.SetInt("CarID", carId);
        var race = MiniRace.Build(racers: 3);
        Frame();
        var player = race.Player;
        Assert.Equal(expected, race.manager.playerName);
        Assert.Equal(0, player.GetComponent<Car_Position>()!.RacerID);
        Assert.Same(player.GetComponent<Car_Position>(), race.manager.playerPosition);
        Assert.Equal(new[] { expected, "Racer 1", "Racer 2" }, race.manager.racerNames);
        Assert.Null(Scene.FindNamed("Authored Slot 0"));
        Assert.Equal(-3f, player.Transform.Position.X, 3);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(race.manager.positions[i], race.manager.sortedPositions[i]);
            Assert.Equal(i, race.CarPosition(i).RacerID);
            Assert.False(race.CarPosition(i).displayPosition);
        }
    }

    [Fact]
    public void A_stored_car_that_does_not_exist_falls_back_to_car_zero_with_a_warning()
    {
        Prefs.SetInt("CarID", 7);
        var race = MiniRace.Build(racers: 2);
        Frame();
        Assert.Equal("Player Car 0", race.manager.playerName);
        Assert.Equal(1, Count(LogLevel.Warning, "stored car 7"));
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(25, -1)]
    [InlineData(26, 26)]
    [InlineData(60, 60)]
    public void The_stored_frame_rate_cap_applies_from_26(int stored, int expected)
    {
        App.FrameRateCap = -1;
        if (stored != 0) Prefs.SetInt("Target FPS", stored);
        MiniRace.Build();
        Frame();
        Assert.Equal(expected, App.FrameRateCap);
        App.FrameRateCap = -1;
    }

    [Fact]
    public void The_start_key_is_ignored_before_the_panel_and_not_remembered()
    {
        var race = MiniRace.Build();
        Frame();
        RunUntil(1);
        PressKey(Key.F);
        RunUntil(3.2f);
        Assert.True(race.manager.canStart);
        Assert.False(race.manager.dontGetKey);
        Assert.False(race.input.canControl);
        PressKey(Key.F);
        Assert.True(race.manager.dontGetKey);
        Assert.True(race.input.canControl);
    }

    [Fact]
    public void Only_the_first_start_request_runs_the_countdown_whichever_way_it_comes()
    {
        var race = MiniRace.Build();
        RunUntil(3.2f);
        race.manager.StartRace_Button();
        RunUntil(3.5f);
        PressKey(Key.F);
        race.manager.StartRace_Button();
        race.manager.StartRace();
        int starts = 0;
        bool wasShown = false;
        while (Clock.RealTime < 12)
        {
            Frame();
            bool shown = race.displays[0].IsActive;
            if (shown && !wasShown) starts++;
            wasShown = shown;
        }
        Assert.Equal(1, starts);
    }

    [Fact]
    public void StartRace_before_the_panel_starts_once_and_later_requests_do_nothing()
    {
        var race = MiniRace.Build();
        Frame();
        race.manager.StartRace();
        Assert.True(race.manager.dontGetKey);
        Assert.True(race.input.canControl);
        RunUntil(0.5f);
        race.manager.StartRace();
        race.manager.StartRace_Button();
        RunUntil(5.6f);
        // one countdown: its last step came 4 s after the request, not again after a second request
        Assert.True(race.Player.GetComponent<Car_AI>()!.raceStarted);
        Assert.False(race.displays[3].IsActive);
    }

    [Theory]
    [InlineData(InputType.Keyboard, 0, false, false)]
    [InlineData(InputType.Mobile, 3, true, true)]
    public void The_start_request_shows_the_race_panels_by_scheme_and_setting(InputType scheme, int showPositionUI,
        bool mobileShown, bool positionShown)
    {
        Prefs.SetInt("ShowPositionUI", showPositionUI);
        var race = MiniRace.Build();
        race.input.controlType = scheme;
        RunUntil(3.1f);
        Assert.True(race.startUI.IsActive);
        race.manager.StartRace_Button();
        Assert.False(race.startUI.IsActive);
        Assert.True(race.raceUI.IsActive);
        Assert.Equal(mobileShown, race.mobileControls.IsActive);
        Assert.Equal(positionShown, race.positionUI.IsActive);
    }

    [Fact]
    public void Unset_panels_and_a_missing_pause_menu_or_nitro_are_skipped_through_the_whole_start()
    {
        var race = MiniRace.Build(configure: m =>
        {
            m.startUI = null;
            m.raceUI = null;
            m.positionUI = null;
            m.mobileControls = null;
            m.raceFinishUI = null;
        });
        Frame();
        // no pause menu and no nitro tank either: the release skips them
        EngineObject.Destroy(race.pause.Entity);
        EngineObject.Destroy(race.Player.GetComponent<Nitro_Feature>());
        race.manager.StartRace_Button();
        RunUntil(9);
        Assert.True(race.Player.GetComponent<Car_AI>()!.canReverseCheck);
        Assert.True(race.Player.GetComponent<Car_AI>()!.raceStarted);
        Assert.Equal(0, Count(LogLevel.Error, ""));
    }

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.61f, true)]
    public void The_release_lets_every_car_go_and_launches_the_player_only_above_throttle_0_6(float throttle, bool launches)
    {
        var race = MiniRace.Build(racers: 3);
        Frame();
        var player = race.Player;
        var vc = player.GetComponent<LumoCarController>()!;
        player.GetComponent<Car_AI>()!.Enabled = false; // as the input component does at the end of the first frame
        race.manager.StartRace_Button();
        race.input.Enabled = false; // the throttle is written by hand here, not by the keyboard
        vc.throttleInput = throttle;
        RunUntil(3.95f);
        Assert.False(player.GetComponent<Car_AI>()!.raceStarted);
        Assert.True(vc.Clutch);
        RunUntil(4.1f);

        foreach (var ai in Scene.FindAll<Car_AI>())
        {
            Assert.True(ai.raceStarted);
            Assert.False(ai.GetComponent<LumoCarController>()!.Clutch);
        }
        Assert.False(player.GetComponent<Car_AI>()!.Enabled);
        Assert.Equal(launches, Launched(player));
        foreach (var racer in Scene.FindAllTagged("Racer")) Assert.True(Launched(racer));
        Assert.True(player.GetComponent<LumoCarAudio>()!.stopRandom);
        Assert.True(race.pause.raceIsStarted);
        Assert.True(player.GetComponent<Nitro_Feature>()!.raceIsStarted);
        foreach (var rn in Scene.FindAll<Racer_Nitro>()) Assert.True(rn.raceIsStarted);
    }

    // a launch squeals and halves the body's mass for its length
    static bool Launched(Entity car) =>
        car.GetComponent<LumoCarAudio>()!.startSkidSource!.IsPlaying && car.GetComponent<RigidBody>()!.Mass == 600;

    [Fact]
    public void The_countdown_beeps_four_times_the_last_one_high_and_shows_the_markers_per_setting()
    {
        var race = MiniRace.Build(configure: m => m.showLocalPosition = true);
        var beep = race.counter.Entity.AddComponent<AudioSource>(a => a.PlayAtCreation = false);
        Frame();
        race.manager.StartRace_Button();
        RunUntil(1.05f);
        Assert.True(race.displays[0].IsActive);
        Assert.Equal(1f, beep.Pitch);
        RunUntil(4.1f);
        Assert.True(race.displays[3].IsActive);
        Assert.Equal(1.23f, beep.Pitch);
        Assert.Same(beep, race.counter.counterAudio);
        Assert.All(Scene.FindAll<Car_Position>(), cp => Assert.False(cp.displayPosition));
        RunUntil(5.6f);
        Assert.All(Scene.FindAll<Car_Position>(), cp => Assert.True(cp.displayPosition));
    }

    [Fact]
    public void The_hud_shows_place_lap_and_rows_with_lap_zero_as_lap_one()
    {
        var race = MiniRace.Build(racers: 3, rows: 4, configure: m => m.totalLaps = 3);
        Frame();
        Assert.Equal("Pos : 1 / 3", race.playerInfo.Text);
        Assert.Equal("Lap : 1 / 3", race.lapInfo.Text);
        Assert.Equal("   1   |   Player Car 0", race.racerInfo[0].Text);
        Assert.Equal("   3   |   Racer 2", race.racerInfo[2].Text);
        Assert.Equal("authored", race.racerInfo[3].Text);

        var cp = race.manager.playerPosition!;
        cp.currentLap = 2;
        cp.currentPosition = 1;
        Frame();
        Assert.Equal("Pos : 2 / 3", race.playerInfo.Text);
        Assert.Equal("Lap : 2 / 3", race.lapInfo.Text);
        cp.currentLap = 4; // the finishing lap is counted
        Frame();
        Assert.Equal("Lap : 4 / 3", race.lapInfo.Text);
    }

    [Fact]
    public void Missing_hud_labels_are_reported_every_frame()
    {
        MiniRace.Build(configure: m => { m.playerInfo = null; m.lapInfo = null; });
        Frames(3);
        Assert.Equal(3, Count(LogLevel.Warning, "Please add -Position Info- text object in the -Race Manager- component"));
        Assert.Equal(3, Count(LogLevel.Warning, "Please add -Lap Info- text object in the -Race Manager- component"));
    }

    [Fact]
    public void The_panel_gets_the_standings_and_the_score_when_it_appears()
    {
        Prefs.SetInt("TotalScores", 1400);
        var race = MiniRace.Build(racers: 3, rows: 4);
        RunUntil(3.1f);
        Assert.Equal("Total Scores : 1400", race.finishUI.totalScores!.Text);
        // 0.1 s reports from the grid: the car nearest to checkpoint 0 leads
        Assert.Equal("Player Car 0", race.finishUI.driversName[0]!.Text);
        Assert.Equal("Racer 1", race.finishUI.driversName[1]!.Text);
        Assert.Equal("", race.finishUI.driversName[3]!.Text);
    }
}
