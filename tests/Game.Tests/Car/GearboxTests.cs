using System;
using System.Collections.Generic;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Car;

public class GearboxTests : VehicleTest
{
    static CarRig MakeCar(string tag = "Racer", Action<LumoCarController>? setup = null)
    {
        var rig = CarRig.Build(new CarRig.Options { tag = tag, controller = setup });
        Frame();
        return rig;
    }

    [Fact]
    public void Up_shift_waits_the_shift_delay_with_two_thirds_power()
    {
        // frames of 1/64 s add up exactly, so the 0.7 s delay ends between two frames, not on one
        const float tick = 1f / 64f;
        var rig = CarRig.Build(new CarRig.Options { tag = "Player" });
        Frame(tick);
        var car = rig.car;
        var up = new List<bool>();
        var gear = new List<int>();
        var power = new List<float>();
        bool heard = false;
        for (int frame = 2; frame <= 50; frame++)
        {
            rig.SetSpeed(25f);
            Frame(tick);
            heard |= rig.audio.gearSource.IsPlaying;
            up.Add(car.ShiftingUp);
            gear.Add(car.currentGear);
            power.Add(car.enginePower);
        }

        // 25 lies above gear 0's band (150/7 = 21.4): the first gear pass, in frame 2, starts the shift.
        // The delay of 0.7 s from 2/64 s ends at 0.73125 s, i.e. in frame 47 (47/64 = 0.734 s; frame 46 is 0.719 s).
        int At(int frame) => frame - 2;
        Assert.All(up.GetRange(At(2), 45), Assert.True);
        Assert.All(up.GetRange(At(47), 4), Assert.False);
        Assert.All(gear.GetRange(At(2), 45), g => Assert.Equal(0, g));
        Assert.All(gear.GetRange(At(47), 4), g => Assert.Equal(1, g));
        // the revs step runs before the gear pass in a frame: frames 3 to 47 see the shift under way, at
        // 2000 / 1.5 = 1333.33, and frame 48 gives the full 2000 back
        Assert.Equal(2000f, power[At(2)]);
        for (int frame = 3; frame <= 47; frame++) Assert.Equal(1333.33f, power[At(frame)], 2);
        Assert.Equal(2000f, power[At(48)]);
        // the player hears the change
        Assert.True(heard);
    }

    [Fact]
    public void Revs_dip_toward_0_3_and_the_engine_quietens_while_shifting_up()
    {
        var rig = MakeCar();
        var car = rig.car;
        car.Revs = 0.9f;
        rig.audio.engineSource.Volume = 1f;
        RunFor(0.5f, () => rig.SetSpeed(25f));
        Assert.True(car.ShiftingUp);
        Assert.InRange(car.Revs, 0.3f, 0.45f);
        Assert.True(rig.audio.engineSource.Volume < 0.6f);
    }

    [Fact]
    public void A_speed_hovering_at_a_band_edge_shifts_down_at_once_and_up_after_the_delay()
    {
        var rig = MakeCar();
        var car = rig.car;
        float edge = 150f / 7f;
        RunFor(1f, () => rig.SetSpeed(25f));
        Assert.Equal(1, car.currentGear);

        RunFor(2f * Dt, () => rig.SetSpeed(edge * 0.98f));
        Assert.Equal(0, car.currentGear);
        Assert.False(car.ShiftingUp);

        RunFor(0.6f, () => rig.SetSpeed(edge * 1.02f));
        Assert.True(car.ShiftingUp);
        Assert.Equal(0, car.currentGear);
        RunFor(0.2f, () => rig.SetSpeed(edge * 1.02f));
        Assert.Equal(1, car.currentGear);
    }

    [Fact]
    public void The_top_gear_stays_in_use_above_its_band()
    {
        var rig = MakeCar();
        RunFor(8f, () => rig.SetSpeed(200f));
        Assert.Equal(6, rig.car.currentGear);
        RunFor(1f, () => rig.SetSpeed(200f));
        Assert.Equal(6, rig.car.currentGear);
        Assert.False(rig.car.ShiftingUp);
        // gear factor clamped at 1: revs settle on the top ratio
        Assert.Equal(0.65f, rig.car.Revs, 2);
    }

    [Fact]
    public void Braking_to_a_stop_shifts_down_one_gear_per_pass_and_snaps_the_revs()
    {
        var rig = MakeCar();
        var car = rig.car;
        car.currentGear = 6;
        var gears = new List<int>();
        var revs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            rig.SetSpeed(0f);
            Frame();
            gears.Add(car.currentGear);
            revs.Add(car.Revs);
        }
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0, 0, 0 }, gears.ToArray());
        // The revs step runs before the frame's gear pass, so it sees last frame's gear. At rest the gear factor is 0
        // and gear g's target is its floor 1 - (1 - g/7)^2 times its ratio. Before the first down-shift the revs
        // only creep (0.6367 * 1/60); after it they snap to each new gear's target at once:
        // gear 5: 45/49 * 0.7, gear 4: 40/49 * 0.75, gear 3: 33/49 * 0.8, gear 2: 24/49 * 0.85, gear 1: 13/49 * 0.9
        var expected = new[] { 0.0106f, 0.6429f, 0.6122f, 0.5388f, 0.4163f, 0.2388f, 0f, 0f };
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(expected[i] - revs[i]) < 1e-4f, $"frame {i}: revs {revs[i]}, expected {expected[i]}");
    }

    [Fact]
    public void Revs_settle_on_the_gear_band_curve_and_follow_a_down_shift_at_once()
    {
        var rig = MakeCar();
        var car = rig.car;
        // mid-band of gear 2: t = 0.5, curve factor 1 - (5/7)^2, ratio at index 3
        float mid = 150f * 2.5f / 7f;
        RunFor(16f, () => rig.SetSpeed(mid));
        Assert.Equal(2, car.currentGear);
        // floor 24/49 = 0.4898, half way to 1 is 0.7449, times ratio 0.85 is 0.6332; within what the body's drag
        // takes off the held speed between two writes
        Assert.Equal(0.6332f, car.Revs, 0.003f);

        // down into gear 1 at 30: revs jump to the new target within a frame
        float before = car.Revs;
        int frames = 0;
        while (car.currentGear == 2 && frames++ < 10) { rig.SetSpeed(30f); Frame(); }
        rig.SetSpeed(30f);
        Frame();
        Assert.Equal(1, car.currentGear);
        // gear 1 (floor 13/49 = 0.2653, ratio 0.9) with the gear factor on its way from 0.5 to 0.4 (30 is 40 % into the
        // band): between (0.6 * 0.2653 + 0.4) * 0.9 = 0.5033 and (0.5 * 0.2653 + 0.5) * 0.9 = 0.5694
        Assert.InRange(car.Revs, 0.5023f, 0.5704f);
        Assert.True(before - car.Revs > 0.05f);
    }

    [Fact]
    public void Reversing_forces_gear_0()
    {
        var rig = MakeCar();
        rig.car.currentGear = 3;
        rig.car.reversing = true;
        // moving backwards fast: the box would shift up if it were moving forwards
        RunFor(0.2f, () => rig.SetSpeed(-60f));
        Assert.Equal(0, rig.car.currentGear);
        Assert.False(rig.car.ShiftingUp);
    }

    [Fact]
    public void Down_shifts_fire_a_flame_on_a_coin_toss_only_with_exhaust_flames()
    {
        foreach (bool flames in new[] { true, false })
        {
            World.Reset();
            GameRandom.Override = () => 0.9f; // every toss comes up 1
            var rig = MakeCar(setup: c => c.exhaustFlame = flames);
            rig.car.currentGear = 2;
            rig.SetSpeed(0f);
            Frame();
            Assert.Equal(1, rig.car.currentGear);
            Assert.Equal(flames, rig.audio.flameSource!.IsPlaying);
            Assert.Equal(flames, rig.flames[0].IsPlaying);
        }
    }

    [Fact]
    public void Pre_start_full_throttle_hits_the_rev_limiter_and_loops_flames()
    {
        var rig = MakeCar("Player");
        var car = rig.car;
        car.Clutch = true;
        car.throttleInput = 1f;
        var revs = new List<float>();
        RunFor(1.5f, () => revs.Add(car.Revs));
        Frame();
        Assert.True(car.shaking);
        // 92 frames: t = 92/60 = 1.5333 s, t / 0.07 = 21.905, ping-pong 1 - |1.905 - 1| = 0.0952, 0.6 + 0.4 * 0.0952
        Assert.Equal(1.5333f, Clock.GameTime, 4);
        Assert.Equal(0.6381f, car.Revs, 4);
        Assert.All(revs.GetRange(60, 30), r => Assert.InRange(r, 0.599f, 1.0001f));
        Assert.False(rig.audio.stopRandom);
        Assert.True(rig.audio.isFlamePlaying);
        // the car stays put: no torque was written
        Assert.All(rig.wheels, w => Assert.Equal(0f, w.MotorTorque));

        // letting off ends the shake and the flame loop
        car.throttleInput = 0.5f;
        RunFor(1.5f);
        Assert.False(car.shaking);
        Assert.True(rig.audio.stopRandom);
        Assert.False(rig.audio.isFlamePlaying);
        Assert.Equal(0.5f, car.Revs, 2);
    }

    [Theory]
    // throttle | revs after one frame (a sixth of the way: 10/60), settled revs
    [InlineData(0.99f, 0.165f, 0.99f)]
    [InlineData(-0.7f, 0.1167f, 0.7f)]
    public void Pre_start_revs_follow_the_throttle_size_without_the_limiter(float throttle, float first, float settled)
    {
        var rig = MakeCar("Player");
        rig.car.Clutch = true;
        rig.car.throttleInput = throttle;
        Frame();
        Assert.Equal(first, rig.car.Revs, 4);
        RunFor(2f);
        Assert.Equal(settled, rig.car.Revs, 3);
        Assert.False(rig.car.shaking);
        Assert.False(rig.audio.isFlamePlaying);
    }

    [Fact]
    public void Limiter_without_exhaust_flames_shakes_but_fires_nothing()
    {
        var rig = MakeCar("Player", c => c.exhaustFlame = false);
        rig.car.Clutch = true;
        rig.car.throttleInput = 1f;
        RunFor(1f);
        Assert.True(rig.car.shaking);
        Assert.False(rig.audio.stopRandom);
        Assert.False(rig.audio.isFlamePlaying);
    }

    [Fact]
    public void Nitro_drives_the_revs_to_1_and_keeps_the_shift_power_dip()
    {
        var rig = MakeCar();
        var car = rig.car;
        RunFor(0.1f, () => rig.SetSpeed(25f));
        Assert.True(car.ShiftingUp);
        Assert.Equal(1333.33f, car.enginePower, 2);
        car.nitro_Mode = true;
        RunFor(1.5f, () => rig.SetSpeed(25f));
        Assert.Equal(1, car.currentGear);
        Assert.Equal(1333.33f, car.enginePower, 2);
        Assert.True(car.Revs > 0.99f);
        car.nitro_Mode = false;
        Frame();
        Assert.Equal(2000f, car.enginePower);
    }
}
