using System;
using System.Collections.Generic;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records every lifecycle callback as "name:Callback" into a shared journal.</summary>
public class Probe : Script
{
    public static readonly List<string> Journal = new();
    public string id = "";
    public Action<Probe>? onCreated;
    public Action<Probe>? onStart;
    public Action<Probe>? onEveryFrame;
    public bool throwInEveryFrame;

    void Note(string what) => Journal.Add($"{id}:{what}");

    protected override void Created() { Note("Created"); onCreated?.Invoke(this); }
    protected override void WhenEnabled() => Note("WhenEnabled");
    protected override void StartUp() { Note("StartUp"); onStart?.Invoke(this); }
    protected override void EveryStep() => Note("EveryStep");
    protected override void EveryFrame()
    {
        Note("EveryFrame");
        if (throwInEveryFrame) throw new InvalidOperationException("boom");
        onEveryFrame?.Invoke(this);
    }
    protected override void AfterFrame() => Note("AfterFrame");
    protected override void WhenDisabled() => Note("WhenDisabled");
    protected override void Destroyed() => Note("Destroyed");
}

/// <summary>A script without per-frame callbacks.</summary>
public class Plain : Script
{
}

public abstract class WorldTest : IDisposable
{
    protected WorldTest()
    {
        World.Reset();
        Probe.Journal.Clear();
        Log.ConsoleLevel = LogLevel.Error;
    }

    public virtual void Dispose()
    {
        World.Reset();
        Log.ConsoleLevel = LogLevel.Info;
    }

    /// <summary>Declares an error this test causes on purpose: any other logged error fails the test, and so
    /// does this one never coming.</summary>
    protected static void ExpectError(string containing) => TestSupport.LoggedErrors.Expect(containing);

    /// <summary>A frame of 1/60 s without fixed steps getting in the way of the journal.</summary>
    protected static void Frame(float dt = 1f / 60f) => World.Tick(dt);

    protected static Probe MakeProbe(string id, Action<Probe>? configure = null) =>
        new Entity(id).AddComponent<Probe>(p => { p.id = id; configure?.Invoke(p); });

    protected static List<string> Take()
    {
        var copy = new List<string>(Probe.Journal);
        Probe.Journal.Clear();
        return copy;
    }
}
