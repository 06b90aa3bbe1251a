using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>Friction and bounciness per collider, and how two of them combine where they touch.</summary>
public class SurfaceTests : PhysicsTest
{
    /// <summary>A crate shoved along a flat floor at 8 m/s; returns its speed after half a second.</summary>
    static float SpeedAfterSlide(float floorFriction, float crateFriction, Action<Collider>? midway = null)
    {
        var floor = Floor().GetComponent<BoxCollider>()!;
        floor.Friction = floorFriction;
        var crate = Crate("crate", new Vector3(0, 0.5f, 0), size: new Vector3(1, 1, 1));
        crate.GetComponent<BoxCollider>()!.Friction = crateFriction;
        Steps(10); // settle on the floor
        crate.Velocity = new Vector3(8, 0, 0);
        if (midway == null) Steps(25);
        else
        {
            Steps(5);
            midway(floor);
            Steps(20);
        }
        return crate.Velocity.X;
    }

    [Theory]
    // floor, crate, expected contact friction: the geometric mean of the two
    [InlineData(0.6f, 0.6f, 0.6f)]
    [InlineData(1.2f, 0.6f, 0.8485f)]
    [InlineData(0.15f, 0.6f, 0.3f)]
    [InlineData(1f, 0f, 0f)]
    public void A_sliding_crate_slows_by_the_combined_friction(float floor, float crate, float combined)
    {
        float speed = SpeedAfterSlide(floor, crate);
        float expected = MathF.Max(0, 8 - combined * 9.81f * 0.5f);
        Assert.InRange(speed, expected - 0.35f, expected + 0.35f);
    }

    [Fact]
    public void More_friction_on_one_side_costs_more_speed()
    {
        float slippery = SpeedAfterSlide(0.2f, 0.6f);
        World.Reset();
        float rough = SpeedAfterSlide(1.5f, 0.6f);
        Assert.True(rough < slippery - 1.5f, $"rough floor left {rough:F2} m/s, slippery {slippery:F2} m/s");
    }

    [Fact]
    public void A_change_reaches_a_contact_already_sliding()
    {
        // half a second on a rough floor, but the floor turns to ice after a tenth of a second
        float speed = SpeedAfterSlide(1.2f, 0.6f, floor => floor.Friction = 0);
        float lostInFirstTenth = 0.8485f * 9.81f * 0.1f;
        Assert.InRange(speed, 8 - lostInFirstTenth - 0.3f, 8 - lostInFirstTenth + 0.3f);
    }

    static float ReboundHeight(float floorBounciness, float ballBounciness)
    {
        var floor = Floor().GetComponent<BoxCollider>()!;
        floor.Bounciness = floorBounciness;
        var ball = new Entity("ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>(s => { s.Radius = 0.5f; s.Bounciness = ballBounciness; });
        var body = ball.AddComponent<RigidBody>(r => r.Mass = 1);
        // fall until it has touched and come back up, then note the top of the rebound
        bool bounced = false;
        float top = 0;
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            if (body.Velocity.Y > 0.05f) bounced = true;
            if (bounced) top = MathF.Max(top, body.Position.Y - 0.5f);
        }
        return top;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.05f)]
    [InlineData(0.8f, 0f, 1.2f, 2.4f)] // the larger of the two wins: 0.8² of the 2.5 m drop, give or take the solver
    [InlineData(0f, 0.8f, 1.2f, 2.4f)]
    public void A_dropped_ball_bounces_by_the_larger_bounciness(float floor, float ball, float low, float high)
    {
        Assert.InRange(ReboundHeight(floor, ball), low, high);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_friction_below_zero_or_not_finite_is_refused(float friction)
    {
        var c = Floor().GetComponent<BoxCollider>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Friction = friction);
        Assert.Equal(Collider.DefaultFriction, c.Friction);
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_bounciness_outside_zero_to_one_is_refused(float bounciness)
    {
        var c = Floor().GetComponent<BoxCollider>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Bounciness = bounciness);
        Assert.Equal(0f, c.Bounciness);
    }
}
