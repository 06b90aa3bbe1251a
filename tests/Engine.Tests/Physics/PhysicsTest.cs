using System;
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Fresh world per test; one tick of 0.02 s is exactly one physics step.</summary>
public abstract class PhysicsTest : IDisposable
{
    protected const float Dt = 0.02f;

    protected PhysicsTest()
    {
        World.Reset();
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

    protected static void Steps(int n)
    {
        for (int i = 0; i < n; i++) World.Tick(Dt);
    }

    protected static Entity Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, Transform? parent = null)
    {
        var go = new Entity(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>(b => b.Size = size);
        return go;
    }

    /// <summary>A flat static floor with its top at y = 0.</summary>
    protected static Entity Floor(float size = 400f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    protected static RigidBody Crate(string name, Vector3 position, float mass = 10f, Vector3? size = null)
    {
        var go = Box(name, position, size ?? Vector3.One);
        return go.AddComponent<RigidBody>(r => r.Mass = mass);
    }
}
