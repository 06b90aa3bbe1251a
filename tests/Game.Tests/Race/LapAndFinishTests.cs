using System.Numerics;
using System.Reflection;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Race;

public class LapAndFinishTests : RaceTest
{
    static Checkpoint_Trigger Gate(MiniRace race, int i) => race.checkpoints.checkpoints[i].GetComponent<Checkpoint_Trigger>()!;

    static void Cross(MiniRace race, Entity car, int checkpoint) =>
        Trigger.Enter(Gate(race, checkpoint), car.GetComponent<Collider>()!);

    [Theory]
    // checkpoints entered in turn, then the lap count and the car's checkpoint after each entry
    [InlineData(1, new[] { 0, 0, 0 }, new[] { 1, 2, 3 }, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 0, 0, 1, 0, 0, 1, 0 }, new[] { 1, 1, 1, 2, 2, 2, 3 }, new[] { 0, 0, 1, 0, 0, 1, 0 })]
    // back at the line before the half-lap gate, or the line seen from the middle of the lap: nothing counts
    [InlineData(7, new[] { 0, 1, 2, 0, 3, 0, 4, 5, 6, 0 }, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 2 }, new[] { 0, 1, 2, 2, 3, 3, 4, 5, 6, 0 })]
    // up to two missed checkpoints are forgiven (the gate is armed only by its own checkpoint)
    [InlineData(7, new[] { 1, 3, 6, 0, 0 }, new[] { 0, 0, 0, 1, 1 }, new[] { 1, 3, 6, 0, 0 })]
    [InlineData(7, new[] { 0, 4, 3, 6, 0 }, new[] { 1, 1, 1, 1, 2 }, new[] { 0, 0, 3, 6, 0 })]
    [InlineData(7, new[] { 0, 2, 4, 0 }, new[] { 1, 1, 1, 1 }, new[] { 0, 2, 4, 0 })]
    // behind the car: the checkpoints before the line, and the last one on a short loop
    [InlineData(16, new[] { 0, 15, 14, 0, 1 }, new[] { 1, 1, 1, 1, 1 }, new[] { 0, 0, 0, 0, 1 })]
    [InlineData(4, new[] { 0, 3, 0, 1 }, new[] { 1, 1, 1, 1 }, new[] { 0, 0, 0, 1 })]
    public void Laps_count_at_the_start_line_only_after_the_half_lap_gate(int n, int[] entered, int[] laps, int[] checkpoints)
    {
        var race = MiniRace.Build(racers: 2, checkpointCount: n);
        Frame();
        var car = race.manager.carPositions[1]!.Entity;
        var cp = car.GetComponent<Car_Position>()!;
        Assert.Same(race.checkpoints.checkpoints[0], cp.nextCheckpoint);
        for (int k = 0; k < entered.Length; k++)
        {
            Cross(race, car, entered[k]);
            Assert.Equal(checkpoints[k], cp.currentCheckpoint);
            Assert.Same(race.checkpoints.checkpoints[(checkpoints[k] + 1) % n], cp.nextCheckpoint);
            Assert.Equal(laps[k], cp.currentLap);
        }
    }

    [Fact]
    public void Turning_round_and_driving_back_over_the_start_line_never_gains_a_place()
    {
        var race = MiniRace.Build(racers: 3, checkpointCount: 4);
        Frame();
        var player = race.manager.playerPosition!;
        var body = race.Player.GetComponent<RigidBody>()!;
        // the rivals are on lap 1 ahead of the player and have stopped reporting
        race.CarPosition(1).nextCheckpoint = null;
        race.CarPosition(2).nextCheckpoint = null;
        race.manager.Update_Position(1, Car_Position.ProgressKey(1, 0, 60));
        race.manager.Update_Position(2, Car_Position.ProgressKey(1, 1, 80));

        // over the line (z = 20) and 95 m short of checkpoint 1: third
        body.Position = new Vector3(0, 0, 25);
        body.Velocity = new Vector3(0, 0, 10);
        Cross(race, race.Player, 0);
        body.Velocity = Vector3.Zero;
        Frames(8);
        Assert.Equal(1, player.currentLap);
        Assert.Equal(2, player.currentPosition);

        // backwards over the line, and on through the last checkpoint and the ones before it, all the way round
        float z = 15;
        foreach (int k in new[] { 0, 3, 2, 1, 0 })
        {
            body.Position = new Vector3(0, 0, z);
            body.Velocity = new Vector3(0, 0, -10);
            Cross(race, race.Player, k);
            body.Velocity = Vector3.Zero;
            Frames(8);
            Assert.True(player.currentPosition == 2, $"place {player.currentPosition + 1} after reversing into checkpoint {k}");
            Assert.Equal(1, player.currentLap);
            z -= 40;
        }
        Assert.Equal("Pos : 3 / 3", race.playerInfo.Text);

        // facing the right way again the car picks up where it left the road ahead
        body.Position = new Vector3(0, 0, 121);
        body.Velocity = new Vector3(0, 0, 10);
        Cross(race, race.Player, 1);
        Assert.Equal(1, player.currentCheckpoint);
        Assert.Same(race.checkpoints.checkpoints[2], player.nextCheckpoint);
    }

    [Fact]
    public void Colliders_without_a_car_tag_or_a_car_position_are_ignored()
    {
        var race = MiniRace.Build(racers: 2);
        Frame();
        var stray = new Entity("Stray") { Tag = "Untagged" }.AddComponent<BoxCollider>();
        stray.Entity.AddComponent<Car_Position>();
        Trigger.Enter(Gate(race, 0), stray);
        Assert.Equal(0, stray.GetComponent<Car_Position>()!.currentLap);

        var bare = new Entity("Bare") { Tag = "Racer" }.AddComponent<BoxCollider>();
        Trigger.Enter(Gate(race, 0), bare);

        // a wheel or body part below the car is not the car
        var car = race.manager.carPositions[1]!;
        var child = new Entity("Body", car.Transform).AddComponent<BoxCollider>();
        Trigger.Enter(Gate(race, 0), child);
        Assert.Equal(0, car.currentLap);
        Assert.Equal(0, Count(LogLevel.Error, ""));
    }

    [Fact]
    public void The_lap_trigger_counts_every_exit_of_a_tagged_car()
    {
        var race = MiniRace.Build(racers: 2);
        Frame();
        var lap = new Entity("Lap").AddComponent<Lap_Trigger>();
        var car = race.manager.carPositions[1]!;
        Trigger.Exit(lap, car.GetComponent<Collider>()!);
        Trigger.Exit(lap, car.GetComponent<Collider>()!);
        Trigger.Exit(lap, new Entity("Stray").AddComponent<BoxCollider>());
        Assert.Equal(2, car.currentLap);
    }

    static bool HandBrake(LumoCarController vc) =>
        (bool)typeof(LumoCarController).GetField("handBrake", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(vc)!;

    /// <summary>A race on its last lap: racer 2 has finished, the player is second and holds the hand brake.</summary>
    MiniRace LastLap()
    {
        var race = MiniRace.Build(racers: 3, checkpointCount: 4, configure: m => { m.totalLaps = 3; m.levelID = 2; });
        Frame();
        race.Player.GetComponent<Car_AI>()!.Enabled = false;
        race.manager.StartRace_Button();
        foreach (var cp in race.manager.carPositions) cp!.nextCheckpoint = null;
        race.manager.Update_Position(2, "0400199000");
        race.manager.Update_Position(0, "0300398000");
        race.manager.Update_Position(1, "0200399000");
        var player = race.manager.playerPosition!;
        player.currentLap = 3;
        player.currentCheckpoint = 3;
        player.canPassLap = true;
        race.Player.GetComponent<LumoCarController>()!.Move(1, 0.3f, true);
        return race;
    }

    [Fact]
    public void Crossing_the_line_after_the_last_lap_hands_the_car_to_its_ai_and_shows_the_finish()
    {
        Prefs.SetInt("TotalScores", 1400);
        Prefs.SetInt("Award_Level_2", 3);
        var race = LastLap();
        var chase = new Entity("Main Camera");
        chase.AddComponent<Camera>();
        var trackside = new Entity("Track Camera");
        trackside.AddComponent<Camera>();
        var cameras = new Entity("Cameras").AddComponent<CameraSwitch>(c => c.cameras = new Entity?[] { null, trackside });
        Frame();
        cameras.SelectCamera(1);
        Assert.True(race.input.canControl);
        Assert.False(race.finishUI.finishRaceMenu!.IsActive);

        Cross(race, race.Player, 0);
        Frame();

        Assert.True(chase.IsActive);
        Assert.False(trackside.IsActive);

        var vc = race.Player.GetComponent<LumoCarController>()!;
        Assert.True(race.manager.raceFinished);
        Assert.True(race.Player.GetComponent<Car_AI>()!.Enabled);
        Assert.False(HandBrake(vc));
        Assert.False(race.input.canControl);
        Assert.True(race.raceFinishUI.IsActive);
        Assert.True(race.finishUI.finishRaceMenu!.IsActive);
        Assert.False(race.finishUI.startButton!.IsActive);
        Assert.False(race.raceUI.IsActive);
        Assert.False(race.mobileControls.IsActive);
        Assert.Equal("Racer 2", race.finishUI.driversName[0]!.Text);
        Assert.Equal("Player Car 0", race.finishUI.driversName[1]!.Text);
        Assert.True(race.finishUI.bronzeIcon!.IsActive);
        Assert.False(race.finishUI.goldIcon!.IsActive);
        Assert.Equal(1, Prefs.GetInt("Award_Level_2"));
        Assert.Equal(3400, Prefs.GetInt("TotalScores"));
        Assert.Equal("Total Scores : 3400", race.finishUI.totalScores!.Text);
    }

    [Fact]
    public void The_finish_reaches_the_panel_through_the_start_panel_even_while_that_panel_is_hidden()
    {
        Prefs.SetInt("Award_Level_2", 3);
        var race = LastLap();
        var separate = new Entity("Finish Banner");
        separate.SetActive(false);
        race.manager.raceFinishUI = separate;
        Assert.False(race.startUI.IsActive);
        Cross(race, race.Player, 0);
        Frame();
        Assert.True(separate.IsActive);
        Assert.True(race.finishUI.finishRaceMenu!.IsActive);
        Assert.True(race.finishUI.bronzeIcon!.IsActive);
        Assert.Equal(1, Prefs.GetInt("Award_Level_2"));
        Assert.Equal(0, Count(LogLevel.Error, ""));
    }

    [Fact]
    public void The_race_finishes_once_however_often_the_player_crosses_or_the_finish_is_called()
    {
        Prefs.SetInt("TotalScores", 0);
        var race = LastLap();
        Cross(race, race.Player, 0);
        Frame();
        Assert.Equal(2000, Prefs.GetInt("TotalScores"));

        var player = race.manager.playerPosition!;
        Cross(race, race.Player, 1);
        Cross(race, race.Player, 2);
        Cross(race, race.Player, 3);
        Cross(race, race.Player, 0);
        Assert.Equal(5, player.currentLap);
        race.manager.Finish_Race();
        Frame();
        Assert.Equal(2000, Prefs.GetInt("TotalScores"));
    }

    [Theory]
    [InlineData(true)]  // the rival crossed first and has not reported since
    [InlineData(false)] // both cross in one physics step, the player's entry delivered first
    public void The_award_and_the_place_shown_agree_when_a_rival_crosses_the_line_just_ahead(bool rivalFirst)
    {
        Prefs.SetInt("TotalScores", 0);
        Prefs.SetInt("Award_Level_2", 3);
        var race = MiniRace.Build(racers: 3, checkpointCount: 4, configure: m => { m.totalLaps = 3; m.levelID = 2; });
        Frame();
        race.manager.StartRace_Button();
        var player = race.manager.playerPosition!;
        var rival = race.CarPosition(2);
        race.CarPosition(1).nextCheckpoint = null;
        race.manager.Update_Position(1, Car_Position.ProgressKey(3, 2, 50));
        foreach (var cp in new[] { player, rival })
        {
            cp.currentLap = 3;
            cp.currentCheckpoint = 3;
            cp.nextCheckpoint = race.checkpoints.checkpoints[0];
            cp.canPassLap = true;
        }
        // at their last reports the player was the nearer to the line
        race.manager.Update_Position(0, Car_Position.ProgressKey(3, 3, 3));
        race.manager.Update_Position(2, Car_Position.ProgressKey(3, 3, 8));
        Assert.Equal(0, player.currentPosition);

        // but the rival is over it first: 5 m further on when the player reaches it (the line is at z = 20)
        race.Player.GetComponent<RigidBody>()!.Position = new Vector3(0, 0, 20);
        rival.GetComponent<RigidBody>()!.Position = new Vector3(0, 0, 25);
        if (rivalFirst) Cross(race, rival.Entity, 0);
        Cross(race, race.Player, 0);
        if (!rivalFirst) Cross(race, rival.Entity, 0);
        Frame();

        Assert.True(race.manager.raceFinished);
        Assert.Equal(1, player.currentPosition);
        Assert.Equal("Pos : 2 / 3", race.playerInfo.Text);
        Assert.Equal("Racer 2", race.finishUI.driversName[0]!.Text);
        Assert.Equal("Player Car 0", race.finishUI.driversName[1]!.Text);
        Assert.True(race.finishUI.bronzeIcon!.IsActive);
        Assert.False(race.finishUI.goldIcon!.IsActive);
        Assert.Equal(1, Prefs.GetInt("Award_Level_2"));
        Assert.Equal(2000, Prefs.GetInt("TotalScores"));

        // the reports that follow agree with it
        Frames(12);
        Assert.Equal(1, player.currentPosition);
        Assert.Equal(2000, Prefs.GetInt("TotalScores"));
    }

    [Fact]
    public void A_computer_car_completing_the_last_lap_ends_nothing()
    {
        Prefs.SetInt("TotalScores", 0);
        var race = LastLap();
        var racer = race.manager.carPositions[2]!;
        racer.currentLap = 3;
        racer.canPassLap = true;
        Cross(race, racer.Entity, 0);
        Assert.Equal(4, racer.currentLap);
        Assert.False(race.manager.raceFinished);
        Assert.Equal(0, Prefs.GetInt("TotalScores"));
    }

    [Theory]
    // stored award (-1: none), place, then the stored award after, the points added and the icon shown (-1: none changed)
    [InlineData(3, 0, 0, 3000, 0)]
    [InlineData(2, 1, 1, 2000, 1)]
    [InlineData(0, 1, 0, 2000, 1)]
    [InlineData(3, 2, 2, 1000, 2)]
    [InlineData(3, 3, 3, 0, 3)]
    [InlineData(-1, 2, 0, 1000, 2)]
    [InlineData(3, 5, 3, 0, -1)]
    public void Update_Award_keeps_the_best_place_and_adds_the_places_points(int stored, int place, int storedAfter,
        int points, int icon)
    {
        Prefs.SetInt("TotalScores", 100);
        if (stored >= 0) Prefs.SetInt("Award_Level_1", stored);
        var ui = new Entity("Panel").AddComponent<Start_Finish_UI>();
        var icons = new Entity[4];
        for (int i = 0; i < 4; i++)
        {
            icons[i] = new Entity("Icon " + i);
            icons[i].SetActive(i % 2 == 0);
        }
        ui.goldIcon = icons[0];
        ui.bronzeIcon = icons[1];
        ui.silverIcon = icons[2];
        ui.noAward = icons[3];

        ui.Update_Award(place, 1);

        Assert.Equal(storedAfter, Prefs.GetInt("Award_Level_1"));
        Assert.Equal(100 + points, Prefs.GetInt("TotalScores"));
        for (int i = 0; i < 4; i++)
            Assert.Equal(icon < 0 ? i % 2 == 0 : i == icon, icons[i].IsActive);
    }

    [Fact]
    public void A_player_outside_the_top_three_gets_no_medal()
    {
        Prefs.SetInt("TotalScores", 50);
        var race = MiniRace.Build(racers: 4);
        Frame();
        race.Player.GetComponent<Car_AI>()!.Enabled = false;
        foreach (var cp in race.manager.carPositions) cp!.nextCheckpoint = null;
        for (int i = 1; i < 4; i++) race.manager.Update_Position(i, "0400099000");
        race.manager.Finish_Race();
        Frame();
        Assert.True(race.finishUI.noAward!.IsActive);
        Assert.Equal(50, Prefs.GetInt("TotalScores"));
    }

    [Theory]
    [InlineData(61.234f, "01 : 01 : 23")]
    [InlineData(0.5f, "00 : 00 : 50")]
    [InlineData(754.25f, "12 : 34 : 25")]
    public void The_timer_shows_minutes_seconds_and_hundredths(float t, string expected)
    {
        var label = RaceScenes.Label("Time");
        var timer = new Entity("Timer").AddComponent<Ostrova.Timer>(x => x.timerLabel = label);
        Frame(0);
        Assert.Equal("00 : 00 : 00", label.Text);
        Clock.MaxFrameTime = 10000;
        Frame(t);
        Assert.Equal(expected, label.Text);
        Assert.Equal(t, timer.timecount, 3);
    }

    [Fact]
    public void The_timer_stands_still_while_the_game_is_paused()
    {
        var label = RaceScenes.Label("Time");
        new Entity("Timer").AddComponent<Ostrova.Timer>(x => x.timerLabel = label);
        Frames(30);
        string before = label.Text;
        Clock.TimeScale = 0;
        Frames(30);
        Assert.Equal(before, label.Text);
        Assert.Equal("00 : 00 : 48", before);
    }
}
