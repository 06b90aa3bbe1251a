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
}
