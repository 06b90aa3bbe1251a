using System.Linq;
using System.Numerics;
using Content;
using Content.Tracks;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Race;

/// <summary>What every race scene holds once built, before its first frame.</summary>
public class RaceSceneTests : RaceTest
{
    static Entity Load(string scene)
    {
        GameContent.RegisterAll();
        Engine.Scene.LoadNow(scene);
        return Scene.FindNamed("Race Manager")!;
    }

    public static readonly TheoryData<string, int> Tracks = new() { { "Track0", 0 }, { "Track1", 1 }, { "Track2", 2 }, { "Track3", 3 } };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_race_scene_has_its_track_grid_checkpoints_path_zones_gates_and_props(string scene, int level)
    {
        var manager = Load(scene).GetComponent<Race_Manager>()!;
        Assert.Equal(level, manager.levelID);
        Assert.Equal(RaceScene.SceneNames[level], scene);
        Assert.Equal(3, manager.totalLaps);
        Assert.Equal(8, manager.racerPrefabs.Length);
        Assert.Equal(4, manager.playerPrefabs.Length);
        Assert.True(manager.spawnPositions.Length >= 8);

        var road = Scene.FindNamed("Road")!;
        Assert.Equal("Road", road.Tag);
        Assert.NotNull(road.GetComponent<MeshCollider>());
        Assert.Equal("Ground", Scene.FindNamed("Verges")!.Tag);
        Assert.Equal("Ground", Scene.FindNamed("Grass")!.Tag);
        Assert.NotNull(Scene.FindNamed("Barriers")!.GetComponent<MeshCollider>());

        // checkpoints in driving order, entry 0 on the start line ahead of the whole grid, on the layer the rays skip
        var cm = Scene.FindFirst<Checkpoint_Manager>()!;
        Assert.True(cm.checkpoints.Count >= 8);
        for (int i = 0; i < cm.checkpoints.Count; i++)
        {
            var c = cm.checkpoints[i];
            Assert.Equal(i, c.GetComponent<Checkpoint_Trigger>()!.currentCheckpoint);
            Assert.True(c.GetComponent<BoxCollider>()!.IsZone);
            Assert.Equal(TrackBuilder.TriggerLayer, c.Entity.Layer);
        }
        var line = cm.checkpoints[0];
        foreach (var spawn in manager.spawnPositions)
            Assert.True(Vector3.Dot(spawn!.Position - line.Position, line.Forward) < -5, "a grid slot lies past the start line");

        var path = Scene.FindNamed("Path_1")!.GetComponent<Waypoint_System>()!;
        Assert.True(path.waypoints.Count > 50);
        Assert.NotEmpty(Scene.FindAll<Speed_Limiter>());
        var gates = Scene.FindAll<WrongWay_Trigger>();
        Assert.True(gates.Length >= 3, "two gates would block the road ahead");
        Assert.NotEmpty(Scene.FindAll<Crack_Trigger>());
        Assert.NotNull(Scene.FindNamed("Billboard"));
        Assert.Contains(Scene.FindAll<Light>(), l => l.Kind == LightKind.Directional);
        Assert.NotNull(Scene.FindTagged("MainCamera")!.GetComponent<Camera>());
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_race_screen_is_wired_to_the_director_and_the_countdown(string scene, int level)
    {
        var manager = Load(scene).GetComponent<Race_Manager>()!;
        Assert.NotNull(manager.playerInfo);
        Assert.NotNull(manager.lapInfo);
        Assert.Equal(8, manager.racerInfo.Length);
        Assert.NotNull(manager.raceUI);
        Assert.NotNull(manager.positionUI);
        var ui = manager.startUI!.GetComponent<Start_Finish_UI>()!;
        Assert.Same(manager.startUI, manager.raceFinishUI);
        Assert.Same(manager.raceUI, ui.raceUI);
        Assert.Equal(8, ui.positions.Length);
        Assert.Equal(8, ui.driversName.Length);
        Assert.NotNull(ui.goldIcon);
        Assert.NotNull(ui.bronzeIcon);
        Assert.NotNull(ui.silverIcon);
        Assert.NotNull(ui.noAward);
        Assert.False(ui.finishRaceMenu!.IsActive);
        var counter = Scene.FindFirst<Start_Counter>()!;
        Assert.All(new[] { counter.counter_0, counter.counter_1, counter.counter_2, counter.counter_3 }, d => Assert.False(d!.IsActive));
        Assert.NotNull(counter.GetComponent<AudioSource>()!.Clip);
        Assert.NotNull(Scene.FindFirst<Ostrova.Timer>()!.timerLabel);

        // the start button is the director's start request
        Frame();
        RunUntil(3.1f);
        ui.startButton!.GetComponent<Button>()!.Clicked.Invoke();
        Assert.True(manager.dontGetKey);
        Assert.False(manager.startUI.IsActive);
        Assert.True(manager.raceUI.IsActive);
        Assert.Equal(level, manager.levelID);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_car_carries_a_unique_name_and_a_marker_per_place(string scene, int level)
    {
        Load(scene);
        Frame();
        var manager = Scene.FindFirst<Race_Manager>()!;
        var cars = manager.carPositions.Select(c => c!).ToArray();
        Assert.Equal(8, cars.Select(c => c.RacerName).Distinct().Count());
        Assert.Single(Scene.FindAllTagged("Player"));
        Assert.Equal(7, Scene.FindAllTagged("Racer").Length);
        Assert.All(cars, c =>
        {
            Assert.Equal(8, c.localPositions.Length);
            Assert.All(c.localPositions, m => Assert.False(m!.IsActive));
            Assert.Equal(TrackBuilder.AiRayLayers, c.GetComponent<Car_AI>()!.raycastLayers);
        });
        Assert.Equal(level, manager.levelID);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void At_the_players_finish_the_race_panel_leaves_the_screen_and_the_finish_menu_shows(string scene, int level)
    {
        var manager = Load(scene).GetComponent<Race_Manager>()!;
        var ui = manager.startUI!.GetComponent<Start_Finish_UI>()!;
        Frame();
        RunUntil(3.1f);
        manager.StartRace_Button();
        Frame();
        Assert.True(manager.raceUI!.IsActive);

        manager.Finish_Race();
        Frame();
        Assert.False(manager.raceUI.IsActiveInTree);
        Assert.False(manager.playerInfo!.Entity.IsActiveInTree);
        Assert.True(manager.startUI.IsActiveInTree);
        Assert.True(ui.finishRaceMenu!.IsActiveInTree);
        Assert.False(ui.startButton!.IsActiveInTree);
        Assert.Equal(level, manager.levelID);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_car_sliding_on_the_road_leaves_marks_smoke_and_its_skid_sound_in_every_race(string scene, int level)
    {
        var manager = Load(scene).GetComponent<Race_Manager>()!;
        Frame();
        var marks = Scene.FindFirst<Skidmarks_Manager>();
        Assert.NotNull(marks);
        Assert.Equal(Vector3.Zero, marks.Transform.Position);
        Assert.NotNull(marks.GetComponent<MeshDrawer>()!.Material);

        // the countdown's end would set the race flag; the wheel sees the road with a hard sideways slip
        var car = Scene.FindTagged("Player")!;
        var audio = car.GetComponent<LumoCarAudio>()!;
        audio.raceIsStarted = true;
        var detector = car.GetComponentInDescendants<WheelSkidmarks>()!;
        var road = Scene.FindNamed("Road")!.GetComponent<MeshCollider>()!;
        for (int i = 0; i < 3; i++)
            detector.SkidStep(new WheelContact { Collider = road, Point = car.Transform.Position + new Vector3(0, 0, i * 0.3f),
                Normal = Vector3.UnitY, SidewaysSlip = 1.2f }, 0.02f);
        Assert.True(audio.asphaltSkidSource!.IsPlaying);
        Assert.NotEmpty(audio.wheelSmokes);
        Assert.All(audio.wheelSmokes, s => Assert.True(s.GetComponent<ParticleEmitter>()!.EnableEmission));

        // the next physics step finds the standing car's wheels gripping: the slide ends, its marks stay
        Frame();
        Assert.False(audio.asphaltSkidSource.IsPlaying);
        Assert.Equal(3, marks.MarkCount);
        Assert.Equal(2, marks.MarksMesh.GetIndexCount(0) / 6);
        Assert.Equal(level, manager.levelID);
    }
}
