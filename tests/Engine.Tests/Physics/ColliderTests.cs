using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public class ColliderTests : PhysicsTest
{
    static readonly Vector3[] Quad = { new(0, 0, 0), new(0, 0, 2), new(2, 0, 2), new(2, 0, 0) };

    public static IEnumerable<object[]> BadTriangles() => new[]
    {
        new object[] { "index count not a multiple of 3", new[] { 0, 1 } },
        new object[] { "index past the vertices", new[] { 0, 1, 4 } },
        new object[] { "negative index", new[] { 0, -1, 2 } },
    };

    [Theory]
    [MemberData(nameof(BadTriangles))]
    public void Bad_triangles_are_refused_and_the_old_ones_kept(string what, int[] indices)
    {
        var mesh = new Entity("mesh").AddComponent<MeshCollider>();
        mesh.SetTriangles(Quad, new[] { 0, 1, 2, 0, 2, 3 });
        var e = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(Quad, indices));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.True(Engine.Physics.RayCast(new Vector3(0.5f, 1, 1.5f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_mesh_collider_takes_the_triangles_of_a_drawn_mesh()
    {
        var m = new Mesh { Vertices = Quad };
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        var mesh = new Entity("mesh").AddComponent<MeshCollider>(c => c.Mesh = m);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.True(Engine.Physics.RayCast(new Vector3(1.5f, 1, 0.5f), -Vector3.UnitY, out var h));
        Assert.Same(mesh, h.Collider);
        mesh.Mesh = null;
        Assert.False(Engine.Physics.RayCast(new Vector3(1.5f, 1, 0.5f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_mesh_collider_under_a_body_is_left_out_with_a_warning()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        Log.Written += OnLog;
        try
        {
            var body = new Entity("body");
            body.AddComponent<MeshCollider>().SetTriangles(Quad, new[] { 0, 1, 2 });
            body.AddComponent<BoxCollider>();
            var rb = body.AddComponent<RigidBody>(r => r.UseGravity = false);
            Steps(2);
            Assert.Contains(warnings, w => w.Contains("body") && w.Contains("primitive"));
            Assert.Single(warnings);
            // the box still makes the body
            Assert.True(Engine.Physics.RayCast(new Vector3(0, 0, -5), Vector3.UnitZ, out var h));
            Assert.Same(rb, h.Body);
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void Bounds_follow_the_object_and_are_empty_while_off()
    {
        var go = new Entity("box");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 2, 3); b.Center = new Vector3(0, 1, 0); });
        Assert.Equal(new Vector3(10, 1, 0), box.Bounds.Center, new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(2, 2, 3), box.Bounds.Size, new Vector3Comparer(1e-5f));
        go.Transform.Rotation = Maths.Euler(0, 90, 0);
        Assert.Equal(new Vector3(3, 2, 2), box.Bounds.Size, new Vector3Comparer(1e-4f));

        var ball = new Entity("ball").AddComponent<SphereCollider>(s => s.Radius = 2);
        Assert.Equal(new Vector3(4), ball.Bounds.Size);
        ball.Enabled = false;
        Assert.Equal(default, ball.Bounds);
    }

    [Fact]
    public void Capsule_direction_must_be_an_axis()
    {
        var c = new Entity("pill").AddComponent<CapsuleCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Direction = 3);
        c.Direction = 0;
        c.Height = 4;
        c.Radius = 0.5f;
        Assert.Equal(new Vector3(4, 1, 1), c.Bounds.Size, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_force_added_in_fixed_update_is_felt_in_the_same_step()
    {
        var rb = Crate("crate", Vector3.Zero, 2f);
        rb.UseGravity = false;
        rb.Entity.AddComponent<Pusher>();
        World.Tick(Dt);
        Assert.Equal(10f * Dt / 2f, rb.Velocity.X, 5);
        Clock.TimeScale = 0;
        World.Tick(Dt);
        Assert.Equal(10f * Dt / 2f, rb.Velocity.X, 5); // no step at time scale 0
    }

    sealed class Pusher : Script
    {
        protected override void EveryStep() => GetComponent<RigidBody>()!.AddForce(new Vector3(10, 0, 0));
    }
}
