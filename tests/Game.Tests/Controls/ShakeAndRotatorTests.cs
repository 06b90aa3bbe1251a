using System;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Controls;

public class ShakeAndRotatorTests : ControlsTest
{
    static Shake_Utility MakeShake(float startRoll = 0f)
    {
        Shake_Utility s = null!;
        World.Build(() =>
        {
            var rig = new Entity("Rig");
            var cam = new Entity("Main Camera", rig.Transform);
            cam.Transform.LocalRotation = Maths.Euler(10, 0, startRoll);
            s = cam.AddComponent<Shake_Utility>();
        });
        return s;
    }

    public enum Formula { None, Collision, OffRoad, Timed }

    [Theory]
    [InlineData(true, true, true, Formula.Collision)]
    [InlineData(true, false, false, Formula.Collision)]
    [InlineData(false, true, true, Formula.OffRoad)]
    [InlineData(false, true, false, Formula.OffRoad)]
    [InlineData(false, false, true, Formula.Timed)]
    [InlineData(false, false, false, Formula.None)]
    public void The_collision_shake_wins_over_off_road_which_wins_over_the_timed_one(bool collision, bool offRoad, bool timed, Formula expected)
    {
        var s = MakeShake();
        Frame();
        s.shakeIntensity = 20f;
        s.currentSpeed = 100f;
        s.collisionShaking = collision;
        s.offRoadShaking = offRoad;
        s.delayShaking = timed;
        Frames(4);
        float wave = MathF.Sin(30f * Clock.GameTime);
        float angle = expected switch
        {
            Formula.Collision or Formula.Timed => wave * 2f,
            Formula.OffRoad => wave * 20f * 100f / 1523f,
            _ => 0f,
        };
        if (expected == Formula.None)
            Assert.True(Quaternion.Dot(Maths.Euler(10, 0, 0), s.Transform.LocalRotation) > 0.99999f);
        else
        {
            Assert.Equal(angle, RollOf(s.Transform), 3);
            Assert.Equal(0f, Maths.DeltaAngle(0, s.Transform.LocalEulerAngles.X), 3);  // the start-up pitch is not kept
        }
    }

    [Fact]
    public void Off_road_at_standstill_gives_no_rotation_at_all_not_the_start_up_one()
    {
        var s = MakeShake(startRoll: 15f);
        Frame();
        s.offRoadShaking = true;
        s.currentSpeed = 0;
        Frame();
        Assert.Equal(Quaternion.Identity, s.Transform.LocalRotation);
        s.offRoadShaking = false;
        Frame();
        Assert.Equal(15f, RollOf(s.Transform), 3);
    }

    [Fact]
    public void A_timed_shake_runs_for_its_duration_ignores_a_second_request_and_keeps_its_strength()
    {
        var s = MakeShake();
        Frame();
        s.Shake_Now(0.5f, 8f);
        s.Shake_Now(3f, 40f);
        Assert.True(s.delayShaking);
        Assert.Equal(8f, s.shakeIntensity);
        Frames(2);
        Assert.Equal(MathF.Sin(30f * Clock.GameTime) * 0.8f, RollOf(s.Transform), 3);
        Frames(30);
        Assert.False(s.delayShaking);
        Assert.Equal(8f, s.shakeIntensity);
        s.Shake_Now(0.2f, 3f);  // finished: a new one may start
        Assert.Equal(3f, s.shakeIntensity);
    }

    [Fact]
    public void A_timed_shake_outlasts_a_collision_shake_within_its_time()
    {
        var s = MakeShake();
        Frame();
        s.Shake_Now(1f, 5f);
        s.collisionShaking = true;
        s.shakeIntensity = 30f;
        Frames(3);
        Assert.Equal(MathF.Sin(30f * Clock.GameTime) * 3f, RollOf(s.Transform), 3);
        s.collisionShaking = false;
        Frames(3);
        Assert.True(s.delayShaking);
        Assert.Equal(MathF.Sin(30f * Clock.GameTime) * 3f, RollOf(s.Transform), 3);
    }

    [Fact]
    public void Paused_game_holds_the_roll_at_its_last_angle()
    {
        var s = MakeShake();
        Frame();
        s.collisionShaking = true;
        Frames(7);
        var held = s.Transform.LocalRotation;
        Clock.TimeScale = 0;
        Frames(5);
        Assert.Equal(held, s.Transform.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, held);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 50f)]    // 100 degrees a second for half a second
    [InlineData(0f, 0f, 2f, 100f)]
    public void Rotator_spins_about_its_own_axes(float x, float y, float z, float degrees)
    {
        Rotator r = null!;
        World.Build(() => r = new Entity("Fan").AddComponent<Rotator>(c => c.dir = new Vector3(x, y, z)));
        var before = r.Transform.Rotation;
        Frames(30);
        float turned = Maths.Angle(Vector3.Transform(Vector3.UnitX, before), Vector3.Transform(Vector3.UnitX, r.Transform.Rotation));
        if (y == 0 && z == 0) turned = Quaternion.Dot(before, r.Transform.Rotation) > 0.99999f ? 0 : -1;
        Assert.Equal(degrees, turned, 1);
    }

    [Fact]
    public void Camera_rotator_orbits_its_target_at_constant_distance_and_stays_put_without_one()
    {
        CameraRotator orbit = null!, lonely = null!;
        World.Build(() =>
        {
            var target = new Entity("Podium");
            target.Transform.Position = new Vector3(2, 0, 2);
            orbit = new Entity("Show Camera").AddComponent<CameraRotator>(c => { c.target = target; c.speed = 90f; });
            orbit.Transform.Position = new Vector3(2, 3, -8);
            orbit.Transform.LookAt(target.Transform.Position);
            lonely = new Entity("Idle Camera").AddComponent<CameraRotator>();
        });
        Frames(60);  // one second: a quarter turn
        var p = orbit.Transform.Position;
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(10f, new Vector2(p.X - 2, p.Z - 2).Length(), 3);
        Assert.Equal(-8f, p.X, 2);   // +90 degrees about +y turns -z towards -x
        Assert.True(Vector3.Dot(orbit.Transform.Forward, Vector3.Normalize(new Vector3(2, 0, 2) - p)) > 0.9f);
        Assert.Equal(Vector3.Zero, lonely.Transform.Position);
        Assert.Equal(1, CountLogged("has no target"));
    }
}
