using System;
using Engine;

namespace Game.Tests;

/// <summary>Fresh world, in-memory settings and the real random generator for every test.</summary>
public abstract class VehicleTest : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected VehicleTest()
    {
        World.Reset();
        Prefs.Close();
        GameRandom.Override = null;
        GameRandom.Seed(1234);
        Log.ConsoleLevel = LogLevel.Error;
    }

    public virtual void Dispose()
    {
        World.Reset();
        Prefs.Close();
        GameRandom.Override = null;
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

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since now.</summary>
    protected static void RunFor(float seconds, Action? eachFrame = null, float dt = Dt)
    {
        float end = Clock.GameTime + seconds;
        while (Clock.GameTime < end - 1e-4f)
        {
            eachFrame?.Invoke();
            World.Tick(dt);
        }
    }
}
