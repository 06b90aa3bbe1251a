using System;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Car;

public class DriveStepTests : VehicleTest
{
    // distinct start-up stiffnesses, so the table can tell every source apart
    const float FrontForward = 1.5f, RearForward = 1.2f, RearSideways = 1.1f;

    static CarRig MakeCar(string tag = "Racer", int wheels = 4, Action<LumoCarController>? setup = null)
    {
        var rig = CarRig.Build(new CarRig.Options
        {
            tag = tag,
            wheelCount = wheels,
            controller = setup,
            wheel = (w, i) =>
            {
                var f = w.ForwardTyre; f.Stiffness = i < 2 ? FrontForward : RearForward; w.ForwardTyre = f;
                var s = w.SidewaysTyre; s.Stiffness = i < 2 ? 1f : RearSideways; w.SidewaysTyre = s;
            },
        });
        Frame();
        return rig;
    }

    static void Step(CarRig rig, float speed, float throttle, bool reversing = false, bool hand = false, float steer = 0f)
    {
        rig.car.currentSpeed = speed;
        rig.car.reversing = reversing;
        rig.car.Move(throttle, steer, hand);
        rig.car.VehicleEngine();
    }

    public static TheoryData<float, float, bool, float, float, float, float, float, float, float> BrakeCases => new()
    {
        // speed, throttle, reversing | front fwd, rear fwd, front brake, rear brake, brake lights, emission, reverse lights
        { 7f, 0f, false, FrontForward, 4f, 0f, 0f, 0f, 2f, 0f },
        { 7.01f, 0f, false, FrontForward, RearForward, 0f, 0f, 0f, 2f, 0f },
        { 20f, -1f, false, 4f, RearForward, 2000f, 1000f, 1f, 4f, 0f },
        { 5f, -1f, false, 4f, 4f, 2000f, 1000f, 1f, 4f, 0f },
        { 20f, -0.5f, false, 4f, RearForward, 1000f, 500f, 1f, 4f, 0f },
        { 3f, -1f, false, FrontForward, 4f, 0f, 0f, 0f, 2f, 0f },
        { 3.01f, -1f, false, 4f, 4f, 2000f, 1000f, 1f, 4f, 0f },
        { 10f, -1f, true, FrontForward, RearForward, 0f, 0f, 0f, 2f, 1f },
        { 10f, 1f, true, 4f, RearForward, 2000f, 1000f, 1f, 4f, 0f },
        { 2f, 1f, true, FrontForward, 4f, 0f, 0f, 0f, 2f, 0f },
        { 10f, 1f, false, FrontForward, RearForward, 0f, 0f, 0f, 2f, 0f },
    };

    [Theory]
    [MemberData(nameof(BrakeCases))]
    public void Friction_brakes_and_lights_follow_speed_throttle_and_direction(float speed, float throttle, bool reversing,
        float frontFwd, float rearFwd, float frontBrake, float rearBrake, float brakeLight, float emission, float reverseLight)
    {
        var rig = MakeCar();
        Step(rig, speed, throttle, reversing);

        var w = rig.wheels;
        Assert.Equal(frontFwd, w[0].ForwardTyre.Stiffness, 4);
        Assert.Equal(frontFwd, w[1].ForwardTyre.Stiffness, 4);
        Assert.Equal(rearFwd, w[2].ForwardTyre.Stiffness, 4);
        Assert.Equal(rearFwd, w[3].ForwardTyre.Stiffness, 4);
        Assert.Equal(frontBrake, w[0].BrakeTorque, 3);
        Assert.Equal(frontBrake, w[1].BrakeTorque, 3);
        Assert.Equal(rearBrake, w[2].BrakeTorque, 3);
        Assert.Equal(rearBrake, w[3].BrakeTorque, 3);
        Assert.All(rig.brakeLights, l => Assert.Equal(brakeLight, l.Intensity));
        Assert.All(rig.reverseLights, l => Assert.Equal(reverseLight, l.Intensity));
        Assert.Equal(emission, rig.Emission, 4);
    }

    [Fact]
    public void Only_the_stiffness_of_wheel_2s_curves_is_ever_changed()
    {
        var rig = MakeCar(setup: null);
        var reference = rig.wheels[2].ForwardTyre;
        Step(rig, 20f, -1f);
        var front = rig.wheels[0].ForwardTyre;
        Assert.Equal(reference.ExtremumSlip, front.ExtremumSlip);
        Assert.Equal(reference.AsymptoteValue, front.AsymptoteValue);
        Assert.Equal(4f, front.Stiffness);
    }

    [Theory]
    [InlineData(5f, 4f, 4f)]
    [InlineData(20f, FrontForward, RearForward)]
    public void Hand_brake_locks_the_rear_and_leaves_front_brakes_and_lights_as_they_were(float speed, float frontFwd, float rearFwd)
    {
        var rig = MakeCar();
        Step(rig, 20f, -0.5f); // brake first: front 1000, lights on
        Step(rig, speed, -1f, hand: true);

        var w = rig.wheels;
        Assert.Equal(1000f, w[0].BrakeTorque, 3);
        Assert.Equal(1000f, w[1].BrakeTorque, 3);
        Assert.Equal(2000f, w[2].BrakeTorque, 3);
        Assert.Equal(2000f, w[3].BrakeTorque, 3);
        Assert.Equal(0.75f, w[2].SidewaysTyre.Stiffness, 4);
        Assert.Equal(0.75f, w[3].SidewaysTyre.Stiffness, 4);
        Assert.Equal(frontFwd, w[0].ForwardTyre.Stiffness, 4);
        Assert.Equal(rearFwd, w[2].ForwardTyre.Stiffness, 4);
        Assert.Equal(1f, rig.brakeLights[0].Intensity);
        Assert.Equal(4f, rig.Emission, 4);

        // releasing it gives the rear its grip back
        Step(rig, speed, 0f);
        Assert.Equal(RearSideways, w[2].SidewaysTyre.Stiffness, 4);
        Assert.Equal(0f, w[2].BrakeTorque);
    }

    [Fact]
    public void Hand_brake_while_reversing_under_negative_throttle_still_shows_the_reverse_lights()
    {
        var rig = MakeCar();
        Step(rig, 20f, -1f); // brake lights on
        Step(rig, 10f, -1f, reversing: true, hand: true);
        Assert.Equal(0f, rig.brakeLights[0].Intensity);
        Assert.Equal(1f, rig.reverseLights[0].Intensity);
        Assert.Equal(2f, rig.Emission, 4);
    }

    const float Sentinel = 777f;

    public static TheoryData<DriveType, int, int, float, float[]> TorqueCases => new()
    {
        // drive, wheels, gear, throttle | torque of every wheel (Sentinel = never written)
        { DriveType.Rear, 4, 0, 1f, new[] { Sentinel, Sentinel, 1900f, 1900f } },
        { DriveType.Rear, 4, 3, 1f, new[] { Sentinel, Sentinel, 1600f, 1600f } },
        { DriveType.Rear, 4, 0, -1f, new[] { Sentinel, Sentinel, -1000f, -1000f } },
        { DriveType.Rear, 4, 0, -0.5f, new[] { Sentinel, Sentinel, -950f, -950f } },
        { DriveType.Front, 4, 3, 1f, new[] { 2000f, 2000f, Sentinel, Sentinel } },
        { DriveType.Front, 4, 0, -0.3f, new[] { -600f, -600f, Sentinel, Sentinel } },
        { DriveType.Front, 4, 0, 2f, new[] { 2000f, 2000f, Sentinel, Sentinel } },
        { DriveType.Front, 4, 0, -3f, new[] { -1000f, -1000f, Sentinel, Sentinel } },
        { DriveType.FrontRear, 4, 5, 0.5f, new[] { 1000f, 1000f, 1000f, 1000f } },
        { DriveType.FrontRear, 6, 0, 1f, new[] { 2000f, 2000f, 2000f, 2000f, Sentinel, Sentinel } },
        { DriveType.AllWheels, 6, 0, 1f, new[] { 2000f, 2000f, 2000f, 2000f, 2000f, 2000f } },
        { DriveType.AllWheels, 6, 0, -1f, new[] { -1000f, -1000f, -1000f, -1000f, -1000f, -1000f } },
    };

    [Theory]
    [MemberData(nameof(TorqueCases))]
    public void Motor_torque_by_drive_type_is_limited_to_half_power_in_reverse(DriveType drive, int wheels, int gear,
        float throttle, float[] expected)
    {
        var rig = MakeCar(wheels: wheels, setup: c => c.driveWheels = drive);
        foreach (var w in rig.wheels) w.MotorTorque = Sentinel;
        rig.car.currentGear = gear;
        Step(rig, 20f, throttle);
        for (int i = 0; i < wheels; i++) Assert.Equal(expected[i], rig.wheels[i].MotorTorque, 2);
    }

    [Fact]
    public void Braking_keeps_the_negative_motor_torque_of_rear_drive()
    {
        var rig = MakeCar();
        Step(rig, 20f, -1f);
        Assert.Equal(2000f, rig.wheels[0].BrakeTorque);
        Assert.Equal(-1000f, rig.wheels[2].MotorTorque);
    }

    [Theory]
    [InlineData(0f, 1f, 43f)]
    [InlineData(5f, 1f, 43f)]
    [InlineData(43f, 1f, 10f)]
    [InlineData(86f, -1f, -5f)]
    [InlineData(86f, 0.05f, 2.15f)]
    public void Steering_follows_the_input_within_a_lock_that_shrinks_with_speed(float speed, float steer, float settled)
    {
        var rig = MakeCar();
        for (int i = 0; i < 200; i++) Step(rig, speed, 0f, steer: steer);
        Assert.Equal(settled, rig.wheels[0].SteerAngle, 3);
        Assert.Equal(settled, rig.wheels[1].SteerAngle, 3);
        Assert.Equal(0f, rig.wheels[2].SteerAngle);
    }

    [Fact]
    public void Steering_is_smoothed_at_the_steer_rate()
    {
        var rig = MakeCar();
        Step(rig, 0f, 0f, steer: 1f);
        // one 1/60 s step covers 10/60 of the way to full lock: 43 / 6
        Assert.Equal(7.1667f, rig.wheels[0].SteerAngle, 3);
    }

    public static TheoryData<string, int, bool, float> GripCases => new()
    {
        // tag, stored difficulty, on the road | rear sideways stiffness without the hand brake
        { "Racer", 0, false, RearSideways },
        { "Player", 0, true, RearSideways },
        { "Player", 0, false, 0.75f },
        { "Player", 1, false, RearSideways },
        { "Player", 1, true, RearSideways },
    };

    [Theory]
    [MemberData(nameof(GripCases))]
    public void Rear_grip_off_the_road_drops_only_for_the_player_at_difficulty_0(string tag, int difficulty, bool onRoad, float stiffness)
    {
        Prefs.SetInt("Difficulty Level", difficulty);
        var rig = MakeCar(tag);
        rig.car.inRoad = onRoad;
        Step(rig, 30f, 1f);
        Assert.Equal(stiffness, rig.wheels[2].SidewaysTyre.Stiffness, 4);
        Assert.Equal(stiffness, rig.wheels[3].SidewaysTyre.Stiffness, 4);
    }

    [Fact]
    public void Other_difficulty_levels_keep_the_last_rear_grip_written()
    {
        Prefs.SetInt("Difficulty Level", 2);
        var rig = MakeCar("Player");
        rig.car.inRoad = false;
        Step(rig, 30f, 1f);
        Assert.Equal(RearSideways, rig.wheels[2].SidewaysTyre.Stiffness, 4);
        Step(rig, 30f, 1f, hand: true);
        Step(rig, 30f, 1f);
        Assert.Equal(0.75f, rig.wheels[2].SidewaysTyre.Stiffness, 4);
    }

    [Fact]
    public void Damping_rises_at_the_top_speed()
    {
        var rig = MakeCar(setup: c => c.maxSpeed = 60f);
        Step(rig, 59.9f, 1f);
        Assert.Equal(0.05f, rig.body.LinearDrag);
        Step(rig, 60f, 1f);
        Assert.Equal(0.3f, rig.body.LinearDrag);
    }

    [Fact]
    public void Clutch_leaves_wheels_damping_and_shake_feed_untouched()
    {
        var shakeObject = new Entity("Shake").AddComponent<Shake_Utility>();
        var rig = MakeCar("Player");
        rig.car.Clutch = true;
        rig.body.LinearDrag = 0.123f;
        Step(rig, 30f, 1f, steer: 1f);
        Assert.All(rig.wheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.All(rig.wheels, w => Assert.Equal(0f, w.SteerAngle));
        Assert.Equal(0.123f, rig.body.LinearDrag);
        Assert.Equal(0f, shakeObject.currentSpeed);
    }

    [Fact]
    public void Player_feeds_speed_and_off_road_state_to_the_camera_shake()
    {
        var shake = new Entity("Shake").AddComponent<Shake_Utility>();
        var rig = MakeCar("Player");
        rig.car.inRoad = false;
        Step(rig, 42f, 1f);
        Assert.Equal(42f, shake.currentSpeed);
        Assert.True(shake.offRoadShaking);
    }

    [Fact]
    public void Player_car_drives_without_a_camera_shake_component()
    {
        var rig = MakeCar("Player");
        Step(rig, 42f, 1f);
        Assert.Null(rig.audio.shakeUtility);
        Assert.Equal(1900f, rig.wheels[2].MotorTorque, 2);
    }

    [Fact]
    public void Move_forces_full_throttle_while_nitro_burns()
    {
        var rig = MakeCar("Player");
        rig.car.Move(-0.4f, 0.3f, true);
        Assert.Equal(-0.4f, rig.car.throttleInput);
        Assert.True(rig.car.HandBrakeHeld);
        rig.car.nitro_Mode = true;
        rig.car.Move(-0.4f, 0.3f, false);
        Assert.Equal(1f, rig.car.throttleInput);
        Assert.Equal(0.3f, rig.car.steerInput);
        Assert.False(rig.car.HandBrakeHeld);
    }

    [Fact]
    public void Each_car_glows_its_own_copy_of_the_brake_material()
    {
        var a = MakeCar();
        var b = MakeCar();
        Step(a, 20f, -1f);
        Assert.Equal(4f, a.Emission, 4);
        Assert.Equal(2f, b.Emission, 4);
        Assert.NotSame(CarRig.SharedBrakeMaterial, a.car.brakeMaterial);
        Assert.Same(a.car.brakeMaterial, a.tailLights.Materials[0]);
        Assert.Same(b.car.brakeMaterial, b.tailLights.Materials[0]);
        Assert.NotEqual(4f, CarRig.SharedBrakeMaterialEmission(CarRig.SharedBrakeMaterial));
    }
}
