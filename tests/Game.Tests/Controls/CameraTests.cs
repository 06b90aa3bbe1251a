using System;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Controls;

public class ChaseCameraTests : ControlsTest
{
    static (LumoCarController car, RigidBody body) MakeCar(float yaw = 0f)
    {
        var car = MakePlayerCar();
        // floats in place: only the velocity the test gives it moves it
        var body = car.Entity.AddComponent<RigidBody>(r => r.UseGravity = false);
        car.Transform.Rotation = Maths.Euler(0, yaw, 0);
        return (car, body);
    }

    static float Yaw(Transform t) => t.EulerAngles.Y;

    [Fact]
    public void Both_chase_cameras_open_three_hundred_units_above_the_car()
    {
        LumoCarController car = null!;
        SmoothFollow follow = null!;
        SmoothFollow2 follow2 = null!;
        World.Build(() =>
        {
            car = MakeCar(40).car;
            car.Transform.Position = new Vector3(5, 1, -3);
            follow = new Entity("Far").AddComponent<SmoothFollow>();
            follow2 = new Entity("Close").AddComponent<SmoothFollow2>();
        });
        Frame();
        var above = car.Transform.Position + new Vector3(0, 300, 0);
        Assert.True(Vector3.Distance(above, follow.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(above, follow2.Transform.Position) < 1e-3f);
        Assert.True(follow.Transform.Forward.Y < -0.99f);  // looking down at the car
        Assert.Same(car.Transform, follow.target);

        // then both come down towards the car
        Frames(120);
        Assert.True(follow.Transform.Position.Y < 50f, $"far camera at {follow.Transform.Position}");
        Assert.True(follow2.Transform.Position.Y < car.Transform.Position.Y + 5f, $"close camera at {follow2.Transform.Position}");
    }

    /// <summary>Car heading 0, camera settled behind it at 5 up and 10.5 back.</summary>
    (LumoCarController car, RigidBody body, SmoothFollow follow) Settled()
    {
        (LumoCarController car, RigidBody body) c = default;
        SmoothFollow follow = null!;
        World.Build(() =>
        {
            c = MakeCar();
            follow = new Entity("Far").AddComponent<SmoothFollow>();
        });
        Frame();
        follow.Transform.Position = new Vector3(0, 5, -10.5f);
        follow.Transform.LookAt(Vector3.Zero);
        return (c.car!, c.body!, follow);
    }

    [Theory]
    // car speed in m/s | rotation damping (3 from 13.33 m/s up), camera yaw after one 1/60 s frame of a 90 degree turn
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f / 3f, 1.5f, 2.25f)]  // 90 * 1.5 / 60
    [InlineData(40f / 3f, 3f, 4.5f)]     // 90 * 3 / 60
    [InlineData(30f, 3f, 4.5f)]
    public void Yaw_lag_shrinks_with_speed(float speed, float damping, float yaw)
    {
        var (car, body, follow) = Settled();
        car.Transform.Rotation = Maths.Euler(0, 90, 0);
        body.Velocity = new Vector3(speed, 0, 0);
        Frame();
        Assert.Equal(damping, follow.rotationDamping, 4);
        Assert.Equal(yaw, Maths.DeltaAngle(0, Yaw(follow.Transform)), 2);
    }

    [Fact]
    public void The_camera_trails_the_pivot_at_distance_plus_the_dynamic_pull_and_eases_its_height()
    {
        var (car, _, follow) = Settled();
        follow.offset = new Vector3(0, 1.5f, 0);
        follow.daynamicCameraIntensity = 0.25f;
        car.Transform.Position = new Vector3(0, 2, 0);
        Frame();
        var pivot = car.Transform.Position + new Vector3(0, 1.5f, 0);
        var cam = follow.Transform.Position;
        var flat = new Vector2(cam.X - pivot.X, cam.Z - pivot.Z);
        Assert.Equal(10.25f, flat.Length(), 3);
        // from 5 towards the pivot's 3.5 + 5 = 8.5 by 2/60 of the way: 5 + 3.5 / 30
        Assert.Equal(5.1167f, cam.Y, 3);
        var toPivot = Vector3.Normalize(pivot - cam);
        Assert.True(Vector3.Dot(toPivot, follow.Transform.Forward) > 0.9999f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(250f)]
    public void Reversing_swings_the_camera_round_to_the_cars_front_at_any_heading(float heading)
    {
        var (car, body, follow) = Settled();
        car.Transform.Rotation = Maths.Euler(0, heading, 0);
        car.reversing = true;
        body.Velocity = -car.Transform.Forward * 20f;
        Frames(240);
        var toCamera = follow.Transform.Position - car.Transform.Position;
        toCamera.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCamera), car.Transform.Forward) > 0.99f,
            $"camera at {follow.Transform.Position}, car heading {heading}");

        car.reversing = false;
        Frames(240);
        toCamera = follow.Transform.Position - car.Transform.Position;
        toCamera.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCamera), car.Transform.Forward) < -0.99f);
    }

    [Fact]
    public void A_destroyed_car_leaves_the_camera_where_it_stands()
    {
        var (car, _, follow) = Settled();
        Frame();
        var at = follow.Transform.Position;
        EngineObject.Destroy(car.Entity);
        Frames(3);
        Assert.Equal(at, follow.Transform.Position);
        Assert.Equal(0, CountLogged("Exception"));
    }

    SmoothFollow2 Close(out LumoCarController car)
    {
        LumoCarController c = null!;
        SmoothFollow2 follow = null!;
        World.Build(() =>
        {
            c = MakeCar(10).car;
            follow = new Entity("Close").AddComponent<SmoothFollow2>();
        });
        Frame();
        car = c;
        return follow;
    }

    [Fact]
    public void Close_camera_takes_the_short_way_round_without_overshoot()
    {
        var follow = Close(out _);
        follow.Transform.Rotation = Maths.Euler(6.39f, 350, 0);
        float previous = -20f;  // signed offset from the car's heading of 10
        for (int i = 0; i < 300; i++)
        {
            Frame();
            float offset = Maths.DeltaAngle(10f, Yaw(follow.Transform));
            Assert.True(offset >= previous - 1e-3f, $"frame {i}: went back from {previous} to {offset}");
            Assert.True(offset <= 1e-3f, $"frame {i}: overshot to {offset}");
            previous = offset;
        }
        Assert.Equal(0f, previous, 2);
    }

    [Fact]
    public void Close_camera_stands_at_its_distance_from_the_pivot_and_looks_at_it()
    {
        var follow = Close(out var car);
        Frames(300);
        var pivot = car.Transform.Position + new Vector3(0, follow.height, 0);
        Assert.Equal(follow.distance, Vector3.Distance(pivot, follow.Transform.Position), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(pivot - follow.Transform.Position), follow.Transform.Forward) > 0.9999f);
        Assert.Equal(6.39f, follow.Transform.EulerAngles.X, 1);
    }

    [Fact]
    public void Close_camera_stands_still_at_time_scale_zero_and_never_goes_nan()
    {
        var follow = Close(out _);
        Frames(5);
        var pos = follow.Transform.Position;
        var rot = follow.Transform.Rotation;
        Clock.TimeScale = 0;
        Frames(5);
        Assert.True(Vector3.Distance(pos, follow.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(rot, follow.Transform.Rotation) > 0.99999f);
        Clock.TimeScale = 1;
        follow.smooth = 0;
        Frames(3);
        var p = follow.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{p}");
    }

    [Fact]
    public void Close_camera_pulls_in_when_a_wall_on_its_mask_blocks_the_view()
    {
        LumoCarController car = null!;
        SmoothFollow2 follow = null!;
        World.Build(() =>
        {
            car = MakeCar(0).car;
            follow = new Entity("Close").AddComponent<SmoothFollow2>(f => { f.Angle = 0; f.lineOfSightMask = 1 << 8; });
            // a wall on the mask 2 units behind the pivot, and a nearer one on a layer the camera sees through
            var wall = new Entity("Wall") { Layer = 8 };
            wall.Transform.Position = new Vector3(0, 0.5f, -2.1f);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 10, 0.2f));
            var glass = new Entity("Glass") { Layer = 9 };
            glass.Transform.Position = new Vector3(0, 0.5f, -1f);
            glass.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 10, 0.2f));
        });
        Frames(300);
        var pivot = car.Transform.Position + new Vector3(0, follow.height, 0);
        Assert.Equal(2f, Vector3.Distance(pivot, follow.Transform.Position), 2);
        Assert.Equal(2f, follow.AdjustLineOfSight(pivot, -Vector3.UnitZ), 3);
        Assert.Equal(follow.distance, follow.AdjustLineOfSight(pivot, Vector3.UnitZ), 3);
    }

    [Fact]
    public void Custom_view_reframes_the_first_camera_of_each_kind()
    {
        SmoothFollow far = null!;
        SmoothFollow2 close = null!;
        World.Build(() =>
        {
            far = new Entity("Far").AddComponent<SmoothFollow>();
            close = new Entity("Close").AddComponent<SmoothFollow2>();
            new Entity("View").AddComponent<CustomCameraView>(v => { v.distance = 7; v.height = 2; v.heightOffset = 1.5f; });
        });
        Frame();
        Assert.Equal((7f, 2f, new Vector3(0, 1.5f, 0)), (far.distance, far.height, far.offset));
        Assert.Equal((7f, 2f, 1.5f), (close.distance, close.height, close.Angle));
    }
}

public class CameraSwitchTests : ControlsTest
{
    static Entity Entry(string name)
    {
        var go = new Entity(name);
        go.AddComponent<Camera>();
        go.AddComponent<AudioListener>();
        return go;
    }

    static (CameraSwitch sw, Entity[] cams) Build(int count)
    {
        CameraSwitch sw = null!;
        var cams = new Entity[count];
        World.Build(() =>
        {
            cams[0] = Entry("Main Camera");
            for (int i = 1; i < count; i++)
            {
                cams[i] = Entry("Camera " + i);
                cams[i].SetActive(false);
            }
            var list = new Entity?[count];
            for (int i = 1; i < count; i++) list[i] = cams[i];
            sw = new Entity("Camera Switch").AddComponent<CameraSwitch>(s => s.cameras = list);
        });
        Frame();
        return (sw, cams);
    }

    static int Active(Entity[] cams)
    {
        int on = -1;
        for (int i = 0; i < cams.Length; i++)
        {
            bool a = cams[i].IsActive;
            Assert.Equal(a, cams[i].GetComponent<Camera>()!.Enabled);
            Assert.Equal(a, cams[i].GetComponent<AudioListener>()!.Enabled);
            if (a) { Assert.Equal(-1, on); on = i; }
        }
        return on;
    }

    [Fact]
    public void Slot_zero_is_the_main_camera_and_next_camera_wraps()
    {
        var (sw, cams) = Build(3);
        Assert.Same(cams[0], sw.cameras[0]);
        var seen = new int[5];
        for (int i = 0; i < 5; i++) { sw.NextCamera(); seen[i] = Active(cams); }
        Assert.Equal(new[] { 1, 2, 0, 1, 2 }, seen);
    }

    [Fact]
    public void A_one_entry_list_reselects_its_camera()
    {
        var (sw, cams) = Build(1);
        sw.NextCamera();
        sw.NextCamera();
        Assert.Equal(0, Active(cams));
    }

    [Fact]
    public void The_finish_shows_camera_zero_and_the_next_press_continues_from_the_old_index()
    {
        var (sw, cams) = Build(3);
        sw.NextCamera();
        sw.NextCamera();
        Assert.Equal(2, Active(cams));
        sw.SelectCamera(0);
        Assert.Equal(0, Active(cams));
        sw.NextCamera();
        Assert.Equal(0, Active(cams));  // 2 wraps to 0
    }

    [Theory]
    [InlineData(null, RenderingPath.Deferred, RenderingPath.Forward)]
    [InlineData(0, RenderingPath.Deferred, RenderingPath.Forward)]
    [InlineData(1, RenderingPath.Forward, RenderingPath.Deferred)]
    [InlineData(2, RenderingPath.Forward, RenderingPath.Deferred)]
    [InlineData(3, RenderingPath.Deferred, RenderingPath.Deferred)]
    [InlineData(3, RenderingPath.Forward, RenderingPath.Forward)]
    [InlineData(-1, RenderingPath.Deferred, RenderingPath.Deferred)]
    public void The_selected_camera_renders_on_the_path_of_the_stored_reflection_mode(int? reflection, RenderingPath before, RenderingPath after)
    {
        if (reflection is int r) Prefs.SetInt("Reflection", r);
        var (sw, cams) = Build(2);
        var cam = cams[1].GetComponent<Camera>()!;
        cam.RenderingPath = before;
        var other = cams[0].GetComponent<Camera>()!;
        other.RenderingPath = before;
        sw.SelectCamera(1);
        Assert.Equal(after, cam.RenderingPath);
        Assert.Equal(before, other.RenderingPath);  // only the selected one changes
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(2)]   // an empty slot
    public void A_camera_outside_the_list_or_an_empty_slot_is_ignored_with_a_log_line(int id)
    {
        CameraSwitch sw = null!;
        Entity main = null!, one = null!;
        World.Build(() =>
        {
            main = Entry("Main Camera");
            one = Entry("Camera 1");
            sw = new Entity("Camera Switch").AddComponent<CameraSwitch>(s => s.cameras = new Entity?[] { null, one, null });
        });
        Frame();
        sw.SelectCamera(id);
        Assert.True(main.IsActive && one.IsActive);  // nothing was switched off
        Assert.Equal(1, CountLogged($"no camera {id}"));
        Assert.Equal(0, CountLogged("Exception"));
    }
}
