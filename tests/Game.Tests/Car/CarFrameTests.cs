using System;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Car;

public class CarFrameTests : VehicleTest
{
    static Vector3 Heading(float degrees) =>
        new(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f));

    [Theory]
    // angle of the velocity from the car's forward axis, reversing before | reversing after
    [InlineData(0f, true, false)]
    [InlineData(59f, true, false)]
    [InlineData(61f, true, true)]
    [InlineData(61f, false, false)]
    [InlineData(90f, true, true)]
    [InlineData(90f, false, false)]
    [InlineData(119f, false, false)]
    [InlineData(121f, false, true)]
    [InlineData(180f, false, true)]
    public void Reverse_detection_has_a_dead_band_around_sideways_motion(float angle, bool before, bool after)
    {
        var rig = CarRig.Build();
        Frame();
        rig.car.reversing = before;
        rig.body.Velocity = Heading(angle) * 10f;
        World.Tick(0.02f);
        Assert.Equal(after, rig.car.reversing);
    }

    [Fact]
    public void A_car_at_rest_keeps_its_direction()
    {
        var rig = CarRig.Build();
        Frame();
        rig.car.reversing = true;
        rig.body.Velocity = new Vector3(0, 0, 1e-6f);
        World.Tick(0.02f);
        Assert.True(rig.car.reversing);
    }

    [Fact]
    public void Speed_is_the_body_speed_in_the_speed_unit_after_the_drive_step()
    {
        var rig = CarRig.Build();
        Frame();
        rig.body.Velocity = new Vector3(3f, 0f, 4f);
        Frame();
        Assert.Equal(rig.body.Velocity.Length() * 2.2369363f, rig.car.currentSpeed, 3);
    }

    [Fact]
    public void Wheel_meshes_follow_the_wheel_poses_and_the_steering_wheel_turns_with_wheel_0()
    {
        var rig = CarRig.Build(new CarRig.Options
        {
            extra = root =>
            {
                var sw = new Entity("Steering wheel");
                sw.Transform.SetParent(root.Transform, false);
                root.GetComponent<LumoCarController>()!.steeringWheel = sw.Transform;
            },
        });
        rig.root.Transform.Rotation = Maths.Euler(0, 30, 0);
        Frame();
        rig.car.steerInput = 0.5f;
        Frames(3);
        for (int i = 0; i < 4; i++)
        {
            rig.wheels[i].GetPose(out var pos, out _);
            Assert.True(Vector3.Distance(pos, rig.car.Wheel_Transforms[i].Position) < 1e-4f);
        }
        float steer = rig.wheels[0].SteerAngle;
        Assert.True(steer > 1f);
        var expected = Maths.Combine(rig.root.Transform.Rotation, Maths.Euler(34f, 0f, -6f * steer));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.car.steeringWheel!.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 17f)]
    public void Player_body_shakes_about_its_forward_axis(bool clutch, float divisor)
    {
        var rig = CarRig.Build(new CarRig.Options { tag = "Player" });
        Frame();
        rig.car.Clutch = clutch;
        rig.car.shaking = true;
        Frames(7);
        float expected = MathF.Sin(30f * Clock.GameTime) * 5f / divisor;
        var rot = rig.bodyVisual.Transform.LocalRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(Maths.AngleAxis(expected, Vector3.UnitZ), rot)) > 0.99999f);

        rig.car.shaking = false;
        Frame();
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, rig.bodyVisual.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Computer_cars_do_not_shake()
    {
        var rig = CarRig.Build();
        Frame();
        rig.car.shaking = true;
        Frames(5);
        Assert.Equal(Quaternion.Identity, rig.bodyVisual.Transform.LocalRotation);
    }

    static Camera MainCamera(float fov)
    {
        var cam = new Entity("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void Nitro_widens_the_players_view_and_leaves_the_chase_camera_alone()
    {
        Prefs.SetInt("Dynamic Camera", 3);
        var cam = MainCamera(55f);
        var follow = new Entity("Chase").AddComponent<SmoothFollow>(f => f.daynamicCameraIntensity = 0.8f);
        var rig = CarRig.Build(new CarRig.Options { tag = "Player" });
        Frame();
        rig.car.nitro_Mode = true;
        float before = cam.FieldOfView;
        float followBefore = follow.daynamicCameraIntensity;
        Frame();
        Assert.Equal(before + (70f - before) * Dt, cam.FieldOfView, 3);
        Assert.Equal(followBefore, follow.daynamicCameraIntensity);

        rig.car.nitro_Mode = false;
        before = cam.FieldOfView;
        Frame();
        Assert.Equal(before + (55f - before) * Dt * 0.77f, cam.FieldOfView, 3);
        Assert.Equal(followBefore + (0f - followBefore) * Dt * 3f, follow.daynamicCameraIntensity, 4);
    }

    [Fact]
    public void Up_shifts_pull_the_chase_cameras_in_only_with_the_dynamic_camera_setting()
    {
        foreach (bool dynamic in new[] { true, false })
        {
            World.Reset();
            Prefs.SetInt("Dynamic Camera", dynamic ? 3 : 0);
            MainCamera(55f);
            var f1 = new Entity("Chase").AddComponent<SmoothFollow>(f => f.daynamicCameraIntensity = 0);
            var f2 = new Entity("Chase 2").AddComponent<SmoothFollow2>(f => f.daynamicCameraIntensity = 0);
            var rig = CarRig.Build(new CarRig.Options { tag = "Player" });
            Frame();
            // hold a speed above gear 0's band: the box shifts up and holds the shift for 0.7 s
            RunFor(0.3f, () => rig.SetSpeed(30f));
            Assert.True(rig.car.ShiftingUp);
            if (dynamic)
            {
                Assert.True(f1.daynamicCameraIntensity < -0.1f);
                Assert.Equal(f1.daynamicCameraIntensity, f2.daynamicCameraIntensity, 5);
            }
            else
            {
                Assert.Equal(0f, f1.daynamicCameraIntensity);
                Assert.Equal(0f, f2.daynamicCameraIntensity);
            }
        }
    }

    [Fact]
    public void Skid_detectors_get_their_wheel_index_at_start_up()
    {
        var rig = CarRig.Build(new CarRig.Options { wheelCount = 6 });
        Frame();
        for (int i = 0; i < 6; i++) Assert.Equal(i, rig.wheels[i].GetComponent<WheelSkidmarks>()!.wheelID);
        Assert.Equal(6, rig.audio.checkWheel.Length);
    }

    [Fact]
    public void Start_up_takes_the_sensor_point_centre_of_mass_and_top_speed()
    {
        var rig = CarRig.Build(new CarRig.Options { controller = c => c.maxSpeed = 91f });
        Frame();
        Assert.Equal(91f, rig.car.originalMaxSpeed);
        Assert.Equal(new Vector3(0, 0.3f, 0), rig.body.CenterOfMass);
        Assert.Equal(PoseSmoothing.Interpolate, rig.body.Smoothing);
        Assert.Equal(2000f, rig.car.enginePowerTemp);
    }
}
