using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public class RayCastTests : PhysicsTest
{
    /// <summary>Three unit boxes on the +z axis at 5, 10 and 15 m: "near", "middle", "far".</summary>
    static void Row()
    {
        Box("near", new Vector3(0, 0, 5), Vector3.One);
        Box("middle", new Vector3(0, 0, 10), Vector3.One);
        Box("far", new Vector3(0, 0, 15), Vector3.One);
    }

    static Collider Named(string name) => Scene.FindNamed(name)!.GetComponent<Collider>()!;

    sealed record Case(string name, Action scene, Vector3 origin, Vector3 direction, float maxDistance, int mask,
        ZoneHits triggers, string? expected, float distance);

    static readonly Vector3 Z = Vector3.UnitZ;
    const int All = Engine.Physics.DefaultRayMask;
    const ZoneHits Global = ZoneHits.UseGlobal;

    static readonly Case[] Cases =
    {
        new("nearest of several", Row, Vector3.Zero, Z, 100, All, Global, "near", 4.5f),
        new("direction need not be unit length", Row, Vector3.Zero, Z * 7, 100, All, Global, "near", 4.5f),
        new("from the far side the far box is nearest", Row, new Vector3(0, 0, 30), -Z, 100, All, Global, "far", 14.5f),
        new("max distance stops short", Row, Vector3.Zero, Z, 4f, All, Global, null, 0),
        new("layer mask excludes", () => { Row(); Scene.FindNamed("near")!.Layer = 8; },
            Vector3.Zero, Z, 100, All & ~(1 << 8), Global, "middle", 9.5f),
        new("layer mask selects", () => { Row(); Scene.FindNamed("far")!.Layer = 9; },
            Vector3.Zero, Z, 100, 1 << 9, Global, "far", 14.5f),
        new("the layer hidden from rays is skipped by default", () => { Row(); Scene.FindNamed("near")!.Layer = Engine.Physics.HiddenFromRaysLayer; },
            Vector3.Zero, Z, 100, All, Global, "middle", 9.5f),
        new("trigger hit when triggers are queried", () => { Row(); Named("near").IsZone = true; },
            Vector3.Zero, Z, 100, All, ZoneHits.Collide, "near", 4.5f),
        new("trigger hit by default (queries hit triggers)", () => { Row(); Named("near").IsZone = true; },
            Vector3.Zero, Z, 100, All, Global, "near", 4.5f),
        new("trigger skipped when ignored", () => { Row(); Named("near").IsZone = true; },
            Vector3.Zero, Z, 100, All, ZoneHits.Ignore, "middle", 9.5f),
        new("trigger skipped when the global switch is off", () => { Row(); Named("near").IsZone = true; Engine.Physics.RaysHitZones = false; },
            Vector3.Zero, Z, 100, All, Global, "middle", 9.5f),
        new("origin inside a collider skips it", Row, new Vector3(0, 0, 5.2f), Z, 100, All, Global, "middle", 4.3f),
        new("disabled collider is not hit", () => { Row(); Named("near").Enabled = false; },
            Vector3.Zero, Z, 100, All, Global, "middle", 9.5f),
        new("inactive object is not hit", () => { Row(); Scene.FindNamed("near")!.SetActive(false); },
            Vector3.Zero, Z, 100, All, Global, "middle", 9.5f),
        new("destroyed object leaves at once", () => { Row(); EngineObject.Destroy(Scene.FindNamed("near")); },
            Vector3.Zero, Z, 100, All, Global, "middle", 9.5f),
        new("box moved by code is hit where it is now", () => { Row(); Scene.FindNamed("far")!.Transform.Position = new Vector3(0, 0, 2); World.Tick(Dt); },
            Vector3.Zero, Z, 100, All, Global, "far", 1.5f),
        new("sphere", () => new Entity("ball").AddComponent<SphereCollider>(s => { s.Radius = 2; s.Center = new Vector3(0, 0, 8); }),
            Vector3.Zero, Z, 100, All, Global, "ball", 6f),
        new("capsule along z", () =>
            {
                var go = new Entity("pill");
                go.Transform.Position = new Vector3(0, 0, 10);
                go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 4; c.Direction = 2; });
            },
            Vector3.Zero, Z, 100, All, Global, "pill", 8f),
        new("scaled box", () => { var b = Box("big", new Vector3(0, 0, 10), Vector3.One); b.Transform.LocalScale = new Vector3(1, 1, 4); },
            Vector3.Zero, Z, 100, All, Global, "big", 8f),
        new("mesh face hit from its front", Ground, new Vector3(0.5f, 5, 1.5f), -Vector3.UnitY, 100, All, Global, "mesh", 5f),
        new("mesh hit on the edge two faces share", Ground, new Vector3(1, 5, 1), -Vector3.UnitY, 100, All, Global, "mesh", 5f),
        new("mesh hit on its outer corner", Ground, new Vector3(0, 5, 0), -Vector3.UnitY, 100, All, Global, "mesh", 5f),
        new("mesh face not hit from behind", Ground, new Vector3(1, -5, 1), Vector3.UnitY, 100, All, Global, null, 0),
        new("compound child of a body", () =>
            {
                var car = new Entity("car");
                car.Transform.Position = new Vector3(0, 0, 20);
                car.AddComponent<RigidBody>(r => r.UseGravity = false);
                Box("bumper", new Vector3(0, 0, 18), Vector3.One, parent: car.Transform);
            },
            Vector3.Zero, Z, 100, All, Global, "bumper", 17.5f),
    };

    /// <summary>A 2 × 2 m quad in the xz plane, wound to face up.</summary>
    static void Ground()
    {
        var go = new Entity("mesh");
        go.AddComponent<MeshCollider>().SetTriangles(
            new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 0, 2), new Vector3(2, 0, 0) },
            new[] { 0, 1, 2, 0, 2, 3 });
    }

    public static IEnumerable<object[]> CaseNames() => Cases.Select(c => new object[] { c.name });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Ray_cast(string name)
    {
        var c = Cases.Single(x => x.name == name);
        c.scene();
        bool hit = Engine.Physics.RayCast(c.origin, c.direction, out var h, c.maxDistance, c.mask, c.triggers);
        if (c.expected == null)
        {
            Assert.False(hit, $"hit {h.Collider?.Name}");
            Assert.Null(h.Collider);
            return;
        }
        Assert.True(hit, "nothing hit");
        Assert.Equal(c.expected, h.Collider!.Name);
        Assert.Equal(c.distance, h.Distance, 3);
        Assert.Equal(c.origin + Vector3.Normalize(c.direction) * c.distance, h.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(1f, h.Normal.Length(), 3);
        Assert.True(Vector3.Dot(h.Normal, c.direction) < 0, "the normal faces the ray");
        // the trigger flag travels with the hit
        Assert.Equal(name.StartsWith("trigger hit"), h.Collider.IsZone);
    }

    [Fact]
    public void Hit_reports_the_body_and_its_transform_for_a_compound_child()
    {
        var car = new Entity("car");
        var rb = car.AddComponent<RigidBody>(r => r.UseGravity = false);
        var bumper = Box("bumper", new Vector3(0, 0, 3), Vector3.One, parent: car.Transform);
        Assert.True(Engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Same(bumper.GetComponent<Collider>(), h.Collider);
        Assert.Same(rb, h.Body);
        Assert.Same(car.Transform, h.Transform);
        Assert.Same(car, h.Collider!.Transform.Root.Entity);
    }

    [Fact]
    public void Wheel_probe_drives_through_a_collider_it_ignores()
    {
        Floor();
        var gate = Box("gate", new Vector3(0, 0.15f, 0), new Vector3(10, 0.3f, 10));
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.3f, 0));
        Steps(5);
        Assert.True(car.wheels[0].TryGetContact(out var onGate));
        Assert.Equal("gate", onGate.Collider!.Name);

        foreach (var c in car.root.GetComponentsInDescendants<Collider>())
            Engine.Physics.IgnorePair(c, gate.GetComponent<Collider>()!);
        Steps(100);
        foreach (var w in car.wheels)
        {
            Assert.True(w.TryGetContact(out var h));
            Assert.Equal("Floor", h.Collider!.Name);
        }
        // the body fell through the gate too and rests on the floor
        Assert.Equal(TestCar.RestHeight, car.root.Transform.Position.Y, 2);
    }

    [Fact]
    public void Bad_rays_report_nothing()
    {
        Row();
        Assert.False(Engine.Physics.RayCast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Engine.Physics.RayCast(Vector3.Zero, new Vector3(float.NaN, 0, 1), out _));
        Assert.False(Engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
        Assert.False(Engine.Physics.RayCast(new Vector3(float.PositiveInfinity, 0, 0), Vector3.UnitZ, out _));
    }
}

sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    readonly float _tolerance;
    public Vector3Comparer(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
