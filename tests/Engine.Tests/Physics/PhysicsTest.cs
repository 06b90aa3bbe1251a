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

    protected static void Steps(int n)
    {
        for (int i = 0; i < n; i++) World.Tick(Dt);
    }

    protected static GameObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>(b => b.size = size);
        return go;
    }

    /// <summary>A flat static floor with its top at y = 0.</summary>
    protected static GameObject Floor(float size = 400f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    protected static Rigidbody Crate(string name, Vector3 position, float mass = 10f, Vector3? size = null)
    {
        var go = Box(name, position, size ?? Vector3.One);
        return go.AddComponent<Rigidbody>(r => r.mass = mass);
    }
}
