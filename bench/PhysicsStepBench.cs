using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One physics step (0.02 s) with N cars driving round a ring road made of a triangle mesh the size of a track.
/// Each car is a box body on four wheels; a little steering keeps it on the road.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    const float Radius = 300f, Width = 24f;
    const int Segments = 2400, Across = 8; // 38 400 triangles

    [Params(8, 16, 32)]
    public int Cars;

    Car[] _cars = Array.Empty<Car>();

    sealed class Car
    {
        public RigidBody body = null!;
        public Wheel[] wheels = new Wheel[4];
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        BuildRoad();
        _cars = new Car[Cars];
        for (int i = 0; i < Cars; i++)
        {
            // two lanes, spread round the ring
            float a = i * MathF.Tau / Cars;
            float r = Radius + (i % 2 == 0 ? -4f : 4f);
            var pos = new Vector3(MathF.Cos(a) * r, 0.36f, MathF.Sin(a) * r);
            var heading = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)); // anticlockwise seen from above
            _cars[i] = BuildCar(pos, Maths.LookRotation(heading, Vector3.UnitY));
        }
        // settle and get going
        for (int i = 0; i < 200; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        foreach (var c in _cars) Drive(c);
        Engine.Physics.Step(0.02f);
    }

    static void Drive(Car c)
    {
        // steer at a point 15 m ahead on the middle of the road
        var p = c.body.Position;
        float ahead = MathF.Atan2(p.Z, p.X) + 15f / Radius;
        var target = new Vector3(MathF.Cos(ahead), 0, MathF.Sin(ahead)) * Radius;
        var forward = Vector3.Transform(Vector3.UnitZ, c.body.Rotation);
        float steer = Maths.DeltaAngle(Yaw(forward), Yaw(target - p));
        c.wheels[0].SteerAngle = c.wheels[1].SteerAngle = Math.Clamp(steer, -30f, 30f);
        float torque = c.body.Velocity.Length() < 20f ? 800f : 0f;
        c.wheels[2].MotorTorque = c.wheels[3].MotorTorque = torque;
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * Maths.Rad2Deg;

    static void BuildRoad()
    {
        var verts = new Vector3[(Segments + 1) * (Across + 1)];
        for (int s = 0; s <= Segments; s++)
        {
            float a = s * MathF.Tau / Segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int k = 0; k <= Across; k++)
            {
                float r = Radius - Width / 2 + Width * k / Across;
                // gentle rises and dips along the lap
                float y = 0.6f * MathF.Sin(a * 7f) * MathF.Sin(a * 3f);
                verts[s * (Across + 1) + k] = dir * r + new Vector3(0, y, 0);
            }
        }
        var idx = new int[Segments * Across * 6];
        int n = 0;
        for (int s = 0; s < Segments; s++)
            for (int k = 0; k < Across; k++)
            {
                int i0 = s * (Across + 1) + k, i1 = i0 + 1, i2 = i0 + Across + 1, i3 = i2 + 1;
                // wound to face up
                idx[n++] = i0; idx[n++] = i2; idx[n++] = i1;
                idx[n++] = i1; idx[n++] = i2; idx[n++] = i3;
            }
        var road = new Entity("Road") { Tag = "Road" };
        road.AddComponent<MeshCollider>().SetTriangles(verts, idx);
    }

    static Car BuildCar(Vector3 position, Quaternion rotation)
    {
        var car = new Car();
        var root = new Entity("Car");
        root.Transform.SetPositionAndRotation(position + new Vector3(0, 0.6f, 0), rotation);
        root.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.45f, 0); b.Size = new Vector3(1.8f, 0.9f, 4.2f); });
        var at = new[] { new Vector3(-0.8f, 0.2f, 1.3f), new Vector3(0.8f, 0.2f, 1.3f), new Vector3(-0.8f, 0.2f, -1.3f), new Vector3(0.8f, 0.2f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new Entity("Wheel");
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = at[i];
            car.wheels[i] = w.AddComponent<Wheel>(c => c.Radius = 0.4f);
        }
        car.body = root.AddComponent<RigidBody>(r =>
        {
            r.Mass = 1200f;
            r.LinearDrag = 0.05f;
            r.CenterOfMass = new Vector3(0, 0.1f, 0);
        });
        return car;
    }
}
