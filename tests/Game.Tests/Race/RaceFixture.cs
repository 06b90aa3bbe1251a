using System;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using Engine;
using Ostrova;

namespace Game.Tests.Race;

/// <summary>Fresh world and settings for every test; log lines are captured.</summary>
public abstract class RaceTest : IDisposable
{
    protected readonly List<(LogLevel level, string text)> Logged = new();
    readonly Action<LogLevel, string> _listener;

    protected RaceTest()
    {
        World.Reset();
        Prefs.Close();
        GameRandom.Override = null;
        GameRandom.Seed(1234);
        Log.ConsoleLevel = LogLevel.Error;
        _listener = (l, t) => { lock (Logged) Logged.Add((l, t)); };
        Log.Written += _listener;
    }

    public virtual void Dispose()
    {
        Log.Written -= _listener;
        World.Reset();
        Prefs.Close();
        Log.ConsoleLevel = LogLevel.Info;
    }

    /// <summary>Declares an error this test causes on purpose: any other logged error fails the test, and so
    /// does this one never coming.</summary>
    protected static void ExpectError(string containing) => TestSupport.LoggedErrors.Expect(containing);

    protected const float Dt = 1f / 60f;

    protected static void Frame(float dt = Dt) => World.Tick(dt);

    protected static void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) World.Tick(dt);
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time have passed since the world began.</summary>
    protected static void RunUntil(float realSeconds, float dt = Dt)
    {
        while (Clock.RealTime < realSeconds - 1e-4f) World.Tick(dt);
    }

    protected static void PressKey(Key key)
    {
        Input.QueueKey(key, true);
        Frame();
        Input.QueueKey(key, false);
    }

    protected int Count(LogLevel level, string contains)
    {
        lock (Logged) return Logged.FindAll(l => l.level == level && l.text.Contains(contains)).Count;
    }
}

/// <summary>Delivers the engine's trigger callbacks to a component directly, as the physics step would.</summary>
public static class Trigger
{
    public static void Enter(Script b, Collider other) => Call(b, "ZoneEntered", other);
    public static void Stay(Script b, Collider other) => Call(b, "ZoneStays", other);
    public static void Exit(Script b, Collider other) => Call(b, "ZoneLeft", other);

    static void Call(Script b, string name, Collider other)
    {
        var m = b.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
                ?? throw new MissingMethodException(b.GetType().Name, name);
        m.Invoke(b, new object[] { other });
    }
}

/// <summary>Small car and race scenes built in code.</summary>
public static class RaceScenes
{
    /// <summary>The vehicle tests' car (floating, no gravity) with the race components added: progress and markers, nitro.</summary>
    public static Entity Car(string name, string tag, Vector3 position = default, int markers = 8)
    {
        var rig = CarRig.Build(new CarRig.Options
        {
            tag = tag,
            position = position,
            extra = car =>
            {
                var marks = new Entity?[markers];
                for (int i = 0; i < markers; i++)
                {
                    marks[i] = new Entity("Marker " + (i + 1), car.Transform);
                    marks[i]!.SetActive(false);
                }
                car.AddComponent<Car_Position>(cp =>
                {
                    cp.RacerName = name;
                    cp.localPositions = marks;
                });
                if (tag == "Player") car.AddComponent<Nitro_Feature>();
                else car.AddComponent<Racer_Nitro>();
            },
        });
        rig.root.Name = name;
        return rig.root;
    }

    public static Template CarTemplate(string name, string tag) => new(name, () => Car(name, tag));

    public static Label Label(string name, Transform? parent = null, string text = "")
    {
        var go = new Entity(name, parent);
        return go.AddComponent<Label>(t => t.Text = text);
    }
}

/// <summary>A race scene in miniature: director, countdown, panels, labels, checkpoints, a path and a grid.</summary>
public sealed class MiniRace
{
    public Race_Manager manager = null!;
    public Start_Counter counter = null!;
    public Entity[] displays = new Entity[4];
    public Entity startUI = null!, raceUI = null!, raceFinishUI = null!, positionUI = null!, mobileControls = null!;
    public Start_Finish_UI finishUI = null!;
    public Label playerInfo = null!, lapInfo = null!;
    public Label[] racerInfo = Array.Empty<Label>();
    public Checkpoint_Manager checkpoints = null!;
    public Waypoint_System path = null!;
    public InputSystem input = null!;
    public Pause_Menu pause = null!;

    public static MiniRace Build(int racers = 3, float timeScale = 1, int playerCars = 2, Action<Race_Manager>? configure = null,
        int checkpointCount = 4, int rows = 4)
    {
        var r = new MiniRace();
        World.Build(() => r.Create(racers, timeScale, playerCars, configure, checkpointCount, rows));
        return r;
    }

    void Create(int racers, float timeScale, int playerCars, Action<Race_Manager>? configure, int checkpointCount, int rows)
    {
        var root = new Entity("Race Manager");
        input = new Entity("Input", root.Transform).AddComponent<InputSystem>(i => i.autoSwitchPlatform = false);
        pause = new Entity("Pause").AddComponent<Pause_Menu>();

        startUI = new Entity("Start UI");
        raceFinishUI = startUI;
        raceUI = new Entity("Race UI");
        positionUI = new Entity("Position UI", raceUI.Transform);
        mobileControls = new Entity("Mobile Controls");
        playerInfo = RaceScenes.Label("Position Info", raceUI.Transform);
        lapInfo = RaceScenes.Label("Lap Info", raceUI.Transform);
        racerInfo = new Label[rows];
        for (int i = 0; i < rows; i++) racerInfo[i] = RaceScenes.Label("Row " + i, raceUI.Transform, "authored");

        var finishMenu = new Entity("Finish Menu", startUI.Transform);
        finishMenu.SetActive(false);
        var startButton = new Entity("Start Button", startUI.Transform);
        var icons = new Entity[4];
        for (int i = 0; i < 4; i++) icons[i] = new Entity("Icon " + i, finishMenu.Transform);
        var places = new Label[rows];
        var names = new Label[rows];
        for (int i = 0; i < rows; i++)
        {
            places[i] = RaceScenes.Label("Place " + i, startUI.Transform, (i + 1).ToString());
            names[i] = RaceScenes.Label("Driver " + i, startUI.Transform);
        }
        var scores = RaceScenes.Label("Total Scores", startUI.Transform);
        finishUI = startUI.AddComponent<Start_Finish_UI>(u =>
        {
            u.finishRaceMenu = finishMenu;
            u.raceUI = raceUI;
            u.startButton = startButton;
            u.totalScores = scores;
            u.goldIcon = icons[0];
            u.bronzeIcon = icons[1];
            u.silverIcon = icons[2];
            u.noAward = icons[3];
            u.positions = places;
            u.driversName = names;
        });

        var counterObject = new Entity("Start Counter");
        for (int i = 0; i < 4; i++)
        {
            displays[i] = new Entity("Counter " + i, counterObject.Transform);
            displays[i].SetActive(false);
        }
        counter = counterObject.AddComponent<Start_Counter>(c =>
        {
            c.counter_0 = displays[0];
            c.counter_1 = displays[1];
            c.counter_2 = displays[2];
            c.counter_3 = displays[3];
        });

        // checkpoints along +z, 100 m apart; the grid sits behind checkpoint 0
        var cm = new Entity("Checkpoints");
        checkpoints = cm.AddComponent<Checkpoint_Manager>();
        for (int i = 0; i < checkpointCount; i++)
        {
            var c = new Entity("Checkpoint " + i, cm.Transform) { Layer = 2 };
            c.Transform.Position = new Vector3(0, 0, 20 + 100 * i);
            int index = i;
            c.AddComponent<BoxCollider>(b => { b.IsZone = true; b.Size = new Vector3(30, 10, 2); });
            c.AddComponent<Checkpoint_Trigger>(t => t.currentCheckpoint = index);
            checkpoints.checkpoints.Add(c.Transform);
        }

        var pathObject = new Entity("Path_1");
        path = pathObject.AddComponent<Waypoint_System>();
        for (int i = 0; i < 6; i++)
        {
            var w = new Entity("Way " + i, pathObject.Transform);
            w.Transform.Position = new Vector3(0, 0, 50 + 60 * i);
            path.waypoints.Add(w.Transform);
        }

        var spawns = new Transform?[racers];
        for (int i = 0; i < racers; i++)
        {
            var s = new Entity("Spawn " + i);
            s.Transform.Position = new Vector3(i % 2 == 0 ? -3 : 3, 0, -8 * i);
            spawns[i] = s.Transform;
        }
        var players = new Template[playerCars];
        for (int i = 0; i < playerCars; i++) players[i] = RaceScenes.CarTemplate("Player Car " + i, "Player");
        var templates = new Template?[racers];
        templates[0] = RaceScenes.CarTemplate("Authored Slot 0", "Racer");
        for (int i = 1; i < racers; i++) templates[i] = RaceScenes.CarTemplate("Racer " + i, "Racer");

        manager = root.AddComponent<Race_Manager>(m =>
        {
            m.timeScale = timeScale;
            m.startUI = startUI;
            m.raceUI = raceUI;
            m.raceFinishUI = raceFinishUI;
            m.positionUI = positionUI;
            m.mobileControls = mobileControls;
            m.playerInfo = playerInfo;
            m.lapInfo = lapInfo;
            m.racerInfo = racerInfo;
            m.playerPrefabs = players;
            m.racerPrefabs = templates;
            m.spawnPositions = spawns;
            configure?.Invoke(m);
        });
    }

    public Entity Player => Scene.FindTagged("Player")!;
    public Car_Position CarPosition(int racer) => manager.carPositions[racer]!;
}
