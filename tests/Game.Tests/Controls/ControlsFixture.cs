using System;
using System.Collections.Generic;
using System.Reflection;
using Engine;
using Ostrova;

namespace Game.Tests.Controls;

/// <summary>A fresh world with in-memory settings and a captured log for every test.</summary>
public abstract class ControlsTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly List<(LogLevel level, string text)> Logged = new();
    readonly Action<LogLevel, string> _listener;

    protected ControlsTest()
    {
        World.Reset();
        Prefs.Close();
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

    protected static void Frame(float dt = Dt) => World.Tick(dt);

    protected static void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) World.Tick(dt);
    }

    protected int CountLogged(string part)
    {
        int n = 0;
        lock (Logged) foreach (var (_, t) in Logged) if (t.Contains(part, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>A player car whose controller only records its input record (its drive step is off).</summary>
    protected static LumoCarController MakePlayerCar(string name = "Player Car")
    {
        var go = new Entity(name) { Tag = "Player" };
        go.AddComponent<Car_AI>();
        return go.AddComponent<LumoCarController>(c => c.Enabled = false);
    }

    /// <summary>The car's private hand-brake flag, as the drive step sees it.</summary>
    protected static bool HandBrakeOf(LumoCarController car) =>
        (bool)typeof(LumoCarController).GetField("handBrake", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(car)!;

    /// <summary>A pointer event at a window point, as the UI hands it to a handler.</summary>
    protected static PointerEvent Pointer(System.Numerics.Vector2 position)
    {
        var e = new PointerEvent();
        typeof(PointerEvent).GetProperty(nameof(PointerEvent.Position))!.SetValue(e, position);
        return e;
    }

    /// <summary>Signed roll about the forward axis in (-180, 180].</summary>
    protected static float RollOf(Transform t) => Maths.DeltaAngle(0f, Maths.ToEuler(t.LocalRotation).Z);
}
