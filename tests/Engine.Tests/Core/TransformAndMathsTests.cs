using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class TransformAndMathsTests : WorldTest
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    // left-handed: +y turns +z towards +x; +x pitches the nose down; +z rolls +x towards +y
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_rotations_turn_forward_as_a_left_handed_engine_does(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new Entity("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Roll_turns_right_towards_up()
    {
        var t = new Entity("t").Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(45, 270, 5)]
    [InlineData(0, 359.5f, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var t = new Entity("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var e = t.EulerAngles;
        Near(new Vector3(x, y, z), e, 1e-2f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Maths.Euler(30, 40, 50);
        var manual = Quaternion.Concatenate(Quaternion.Concatenate(
            Maths.AngleAxis(50, Vector3.UnitZ), Maths.AngleAxis(30, Vector3.UnitX)), Maths.AngleAxis(40, Vector3.UnitY));
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        Near(Vector3.Transform(v, manual), Vector3.Transform(v, q));
    }

    [Fact]
    public void Hierarchy_points_round_trip_with_scale_and_keep_world_pose_on_reparent()
    {
        var parent = new Entity("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new Entity("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Position); // forward of the parent is +x, scaled by 2
        Near(new Vector3(0, 0, 1), parent.PointToLocal(child.Position));
        Near(new Vector3(5, 1, 3), parent.PointToLocal(parent.PointToWorld(new Vector3(5, 1, 3))));

        var other = new Entity("o").Transform;
        other.Position = new Vector3(-3, 4, 0);
        child.SetParent(other, true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
    }

    [Fact]
    public void Look_at_and_rotate_around()
    {
        var t = new Entity("t").Transform;
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
    }

    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(90, 90, 0)]
    [InlineData(0, 540, 180)]
    public void Delta_angle_is_in_minus_180_exclusive_to_180(float a, float b, float expected) =>
        Assert.Equal(expected, Maths.DeltaAngle(a, b), 3);

    [Fact]
    public void Helpers_have_their_exact_edge_semantics()
    {
        Assert.Equal(10f, Maths.Lerp(0, 10, 2));
        Assert.Equal(20f, Maths.LerpUnclamped(0, 10, 2));
        Assert.Equal(355f, Maths.LerpAngle(350, 10, 0.25f), 3);
        Assert.Equal(1f, Maths.PingPong(3, 2), 4);
        Assert.Equal(5f, Maths.Clamp(5, float.NegativeInfinity, float.PositiveInfinity));
        Assert.Equal(-1f, Maths.Clamp(-7, -1, float.PositiveInfinity));
        Assert.Equal(Vector3.Zero, Maths.SafeNormalize(new Vector3(1e-6f, 0, 0)));
        Assert.Equal(Vector3.UnitX, Maths.SafeNormalize(new Vector3(3, 0, 0)));
    }

    [Fact]
    public void Smooth_damp_angle_takes_the_short_way_without_overshoot_or_nan_at_dt_zero()
    {
        float v = 0;
        float a = 350;
        Assert.Equal(350f, Maths.SmoothDampAngle(a, 10, ref v, 0.3f, 0f));
        float prevDelta = 20;
        for (int i = 0; i < 200; i++)
        {
            a = Maths.SmoothDampAngle(a, 10, ref v, 0.3f, 1f / 60f);
            float d = Maths.DeltaAngle(a, 10);
            Assert.False(float.IsNaN(a));
            Assert.True(d >= -1e-3f && d <= prevDelta + 1e-3f, $"overshoot or went the long way: {a}");
            prevDelta = d;
        }
        Assert.Equal(0f, Maths.DeltaAngle(a, 10), 1);
    }

    [Fact]
    public void Seeded_random_repeats_and_ranges_hold()
    {
        GameRandom.Seed(42);
        var first = new[] { GameRandom.Range(0, 100), GameRandom.Range(0, 100), GameRandom.Range(0, 100) };
        GameRandom.Seed(42);
        var second = new[] { GameRandom.Range(0, 100), GameRandom.Range(0, 100), GameRandom.Range(0, 100) };
        Assert.Equal(first, second);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(GameRandom.Range(3, 7), 3, 6);
            Assert.InRange(GameRandom.Range(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(5, GameRandom.Range(5, 5));
        GameRandom.Override = () => 0.999999f;
        try { Assert.Equal(6, GameRandom.Range(3, 7)); }
        finally { GameRandom.Override = null; }
    }
}
