using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public class WheelTests : PhysicsTest
{
    [Fact]
    public void A_new_wheel_has_the_stock_settings()
    {
        var w = new Entity("w").AddComponent<Wheel>();
        Assert.Equal(0.5f, w.Radius);
        Assert.Equal(20f, w.Mass);
        Assert.Equal(0.3f, w.SuspensionDistance);
        Assert.Equal(0f, w.ForcePointOffset);
        Assert.Equal(0.25f, w.SpinDamping);
        Assert.Equal(new Spring(35000, 4500, 0.5f), w.Suspension);
        Assert.Equal(new TyreCurve(0.4f, 1, 0.8f, 0.5f, 1), w.ForwardTyre);
        Assert.Equal(new TyreCurve(0.2f, 1, 0.5f, 0.75f, 1), w.SidewaysTyre);
        Assert.Equal(0f, w.MotorTorque);
        Assert.Equal(0f, w.BrakeTorque);
        Assert.Equal(0f, w.SteerAngle);
    }

    [Fact]
    public void Friction_curves_and_springs_are_values_a_copy_changes_nothing_until_assigned_back()
    {
        var w = new Entity("w").AddComponent<Wheel>();
        var curve = w.SidewaysTyre;
        curve.Stiffness = 0.75f;
        curve.ExtremumSlip = 0.3f;
        Assert.Equal(1f, w.SidewaysTyre.Stiffness);
        Assert.Equal(0.2f, w.SidewaysTyre.ExtremumSlip);
        w.SidewaysTyre = curve;
        Assert.Equal(0.75f, w.SidewaysTyre.Stiffness);
        Assert.Equal(0.3f, w.SidewaysTyre.ExtremumSlip);
        // what was assigned is a copy as well
        curve.Stiffness = 4f;
        Assert.Equal(0.75f, w.SidewaysTyre.Stiffness);

        var spring = w.Suspension;
        spring.Stiffness = 1;
        Assert.Equal(35000f, w.Suspension.Stiffness);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.75f)]   // rising: 1 × t × (2 − t) at t = 0.5
    [InlineData(0.4f, 1f)]      // extremum
    [InlineData(-0.4f, 1f)]     // the sign of the slip does not matter
    [InlineData(0.6f, 0.75f)]   // half way down
    [InlineData(0.8f, 0.5f)]    // asymptote
    [InlineData(5f, 0.5f)]      // flat beyond
    public void The_friction_curve_rises_to_its_extremum_and_settles_at_its_asymptote(float slip, float value)
    {
        var curve = new TyreCurve(0.4f, 1f, 0.8f, 0.5f, 1f);
        Assert.Equal(value, curve.Evaluate(slip), 4);
    }

    /// <summary>A car settled on flat ground, then set moving at 20 m/s, <paramref name="angle"/> degrees off its heading.</summary>
    static TestCar Sliding(float angle)
    {
        Floor(2000);
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
        Steps(50);
        float a = angle * Maths.Deg2Rad;
        var v = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 20f;
        car.body.Velocity = v;
        foreach (var w in car.wheels) w.BrakeTorque = 0;
        Steps(1);
        return car;
    }

    [Theory]
    [InlineData(5f, 0.087f)]
    [InlineData(21.8f, 0.4f)]  // where skid marks start
    [InlineData(63.4f, 2f)]    // a hard slide
    public void Sideways_slip_is_the_tangent_of_the_slip_angle(float angle, float slip)
    {
        var car = Sliding(angle);
        foreach (var w in car.wheels)
        {
            Assert.True(w.TryGetContact(out var hit));
            Assert.Equal(slip, hit.SidewaysSlip, slip * 0.05f + 0.01f);
        }
    }

    [Fact]
    public void Forward_slip_reads_minus_one_for_a_locked_wheel_and_zero_for_a_rolling_one()
    {
        Floor(2000);
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
        Steps(50);
        car.body.Velocity = new Vector3(0, 0, 20);
        car.wheels[0].BrakeTorque = 1e6f;
        Steps(1);
        car.wheels[0].TryGetContact(out var locked);
        Assert.Equal(-1f, locked.ForwardSlip, 2);
        Assert.Equal(0f, car.wheels[0].Rpm);
        Steps(20); // the free wheels spin up to the road
        car.wheels[3].TryGetContact(out var rolling);
        Assert.Equal(0f, rolling.ForwardSlip, 2);
        float v = Vector3.Dot(car.body.Velocity, car.Forward);
        float rpm = v / TestCar.WheelRadius * 60f / (2 * MathF.PI);
        Assert.Equal(rpm, car.wheels[3].Rpm, rpm * 0.02f);
    }

    [Fact]
    public void Ground_hit_tells_what_the_wheel_stands_on_and_is_empty_in_the_air()
    {
        var floor = Floor();
        floor.Tag = "Road";
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
        Steps(30);
        foreach (var w in car.wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(w.TryGetContact(out var hit));
            Assert.Equal("Road", hit.Collider!.Tag);
            Assert.Equal(0f, hit.Point.Y, 3);
            Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-4f));
            Assert.Equal(Vector3.UnitZ, hit.ForwardDirection, new Vector3Comparer(1e-3f));
            Assert.Equal(Vector3.UnitX, hit.SidewaysDirection, new Vector3Comparer(1e-3f));
            // at rest each wheel carries a quarter of the car
            Assert.Equal(TestCar.Mass / 4 * 9.81f, hit.Force, 30f);
        }

        car.body.Position = new Vector3(0, 20, 0);
        Steps(1);
        foreach (var w in car.wheels)
        {
            Assert.False(w.IsGrounded);
            Assert.False(w.TryGetContact(out var hit));
            Assert.Equal(default, hit);
        }
    }

    [Fact]
    public void A_parked_car_rests_at_the_springs_target_and_the_world_pose_shows_travel_steer_and_spin()
    {
        Floor();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.2f, 0));
        Steps(100);
        Assert.Equal(TestCar.RestHeight, car.root.Transform.Position.Y, 3);
        var w = car.wheels[0];
        w.GetPose(out var pos, out var rot);
        // half of the 0.3 m travel is used at rest
        Assert.Equal(w.Transform.Position - new Vector3(0, 0.15f, 0), pos, new Vector3Comparer(1e-3f));
        Assert.Equal(Quaternion.Identity, rot);

        w.SteerAngle = 30;
        w.GetPose(out _, out rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        Assert.Equal(new Vector3(0.5f, 0, MathF.Cos(30 * Maths.Deg2Rad)), forward, new Vector3Comparer(1e-4f));

        // rolling forwards turns the top of the wheel forwards
        w.SteerAngle = 0;
        car.body.Velocity = new Vector3(0, 0, 1);
        Steps(10);
        w.GetPose(out _, out rot);
        var top = Vector3.Transform(Vector3.UnitY, rot);
        Assert.True(top.Z > 0.05f, $"wheel top points {top}");
    }

    [Fact]
    public void Steering_turns_the_car_towards_the_steered_side()
    {
        Floor(2000);
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
        car.Drive(600);
        car.Steer(15);
        Steps(200);
        Assert.True(car.root.Transform.Position.X > 2f, "a right steer turns right");
        Assert.InRange(Maths.DeltaAngle(0, car.Yaw), 20f, 180f);
    }

    [Fact]
    public void A_disabled_wheel_carries_nothing()
    {
        Floor();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
        Steps(20);
        foreach (var w in car.wheels) w.Enabled = false;
        Steps(60);
        // the body sits on the floor on its box
        Assert.InRange(car.root.Transform.Position.Y, -0.05f, 0.05f);
        Assert.False(car.wheels[0].TryGetContact(out _) && car.wheels[0].Enabled);
    }

    /// <summary>A car settled on a road rising <paramref name="grade"/> towards +z, wheels free (no torque, no brake).</summary>
    static TestCar OnSlope(float grade, Vector3 centreOfMass)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(grade));
        var road = new Entity("Road");
        road.Transform.Rotation = rot;
        road.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), rot);
        road.AddComponent<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
        var car = new TestCar(Vector3.Transform(new Vector3(0, TestCar.RestHeight, 0), rot), rot);
        car.body.CenterOfMass = centreOfMass;
        return car;
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0.4f, false)]   // nose heavy: the body pitches forwards on its springs
    [InlineData(0f, -0.4f, false)]  // tail heavy
    [InlineData(0.01f, 0f, false)]  // rolling resistance holds a car on a gentle grade
    [InlineData(0.05f, 0f, true)]   // but not on a real slope: free wheels roll
    public void A_car_on_free_wheels_stands_still_unless_the_road_is_steep(float grade, float comAhead, bool rolls)
    {
        var car = OnSlope(grade, new Vector3(0, 0.1f, comAhead));
        Steps(100); // settle
        var from = car.root.Transform.Position;
        Steps((int)(30 / Dt));
        float moved = Vector3.Distance(from, car.root.Transform.Position);
        if (rolls) Assert.True(moved > 5f, $"the car rolled only {moved:F3} m");
        else Assert.True(moved < 0.005f, $"the car crept {moved:F3} m in 30 s");
    }

    [Fact]
    public void A_car_let_roll_on_the_flat_comes_to_rest_and_stays()
    {
        Floor(2000);
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
        Steps(60);
        car.body.Velocity = new Vector3(0, 0, 5f);
        Steps((int)(40 / Dt));
        Assert.True(car.Speed < 1e-3f, $"still rolling at {car.Speed:F3} m/s");
        Assert.True(car.root.Transform.Position.Z > 20f, "the car hardly rolled");
        Assert.All(car.wheels, w => Assert.Equal(0f, w.Rpm));
        var stopped = car.root.Transform.Position;
        Steps(600);
        Assert.True(Vector3.Distance(stopped, car.root.Transform.Position) < 1e-3f);
    }
}
