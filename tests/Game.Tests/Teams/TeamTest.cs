using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Reflection;
using System.Threading;
using Engine;
using Network;
using TestSupport;

namespace Game.Tests.Teams;

/// <summary>
/// A fresh world with its data folder in a temporary folder, the main thread's context installed (so awaits in the
/// downloader come back on this thread when a frame runs) and the team textures' global state cleared.
/// </summary>
public abstract class TeamTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly TempFolder Data = new("teams-test");
    protected readonly List<(LogLevel level, string text)> Logged = new();
    readonly Action<LogLevel, string> _listener;
    readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    protected TeamTest()
    {
        World.Reset();
        Prefs.Close();
        ClearGlobals();
        App.DataFolder = Data.Path;
        Log.ConsoleLevel = LogLevel.Error;
        _listener = (l, t) => { lock (Logged) Logged.Add((l, t)); };
        Log.Written += _listener;
        SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
    }

    public virtual void Dispose()
    {
        World.Reset();
        ClearGlobals();
        Log.Written -= _listener;
        Log.ConsoleLevel = LogLevel.Info;
        App.DataFolder = "";
        SynchronizationContext.SetSynchronizationContext(_previous);
        Data.Dispose();
    }

    static void ClearGlobals()
    {
        PlayerCustomSettings.Reset();
        TextureDownloaderSingleton.Instance = null;
        OverlayCanvasManager.Instance = null;
        PersistentSingletonByKey.Instances.Clear();
        // the global pick events outlive a world reset, which tears nothing down: drop stale handlers
        foreach (var (type, name) in new[] { (typeof(TeamPicker), "OnTeamPicked"), (typeof(ColorPicker), "OnColorPicked") })
            type.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.SetValue(null, null);
    }

    /// <summary>A fresh world, as the next run of the game would have (the data folder stays).</summary>
    protected static void NewWorld()
    {
        World.Reset();
        ClearGlobals();
        SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
    }

    protected static void ExpectError(string containing) => LoggedErrors.Expect(containing);

    protected static void Frame(float dt = Dt) => World.Tick(dt);

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Tick(Dt);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds. Network and file work finish on other threads, so this
    /// gives them real time; the limit only stops a broken load from hanging the suite.
    /// </summary>
    protected static void RunUntil(Func<bool> done, double limitSeconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > limitSeconds) throw new TimeoutException($"the condition did not hold within {limitSeconds} s");
            World.Tick(Dt);
            Thread.Sleep(1);
        }
    }

    protected int CountLogged(string part)
    {
        int n = 0;
        lock (Logged) foreach (var (_, t) in Logged) if (t.Contains(part, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>A texture with a name and one colour, as a download would give.</summary>
    protected static Texture Named(string name, Color? colour = null)
    {
        var t = new Texture(4, 4, mipChain: false) { Name = name };
        t.Fill(colour ?? Color.White);
        return t;
    }
}
