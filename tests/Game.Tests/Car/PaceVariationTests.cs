using System;
using System.Collections.Generic;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Car;

public class PaceVariationTests : VehicleTest
{
    // the shared random generator replays this list, then repeats its last value
    static void Script(params float[] values)
    {
        var queue = new Queue<float>(values);
        float last = values[^1];
        GameRandom.Override = () => queue.Count > 0 ? last = queue.Dequeue() : last;
    }

    Racer_Nitro nitro = null!;
    ParticleEmitter flame = null!;
    AudioSource sound = null!;

    CarRig Opponent(NitroBoostPower boost = NitroBoostPower.X2)
    {
        var rig = CarRig.Build(new CarRig.Options
        {
            extra = root =>
            {
                var s = new Entity("Nitro sound");
                s.Transform.SetParent(root.Transform, false);
                sound = s.AddComponent<AudioSource>(a => { a.PlayAtCreation = false; a.Loop = true; a.Clip = CarRig.Clip("nitro", 1f); });
                var fx = new Entity("Nitro flame");
                fx.Transform.SetParent(root.Transform, false);
                flame = fx.AddComponent<ParticleEmitter>();
                nitro = root.AddComponent<Racer_Nitro>(n => { n.nitroBoost = boost; n.nitroSource = sound; n.nitroParticles = new[] { fx }; });
            },
        });
        Frame();
        return rig;
    }

    [Fact]
    public void First_toss_comes_ten_seconds_after_creation_then_every_interval()
    {
        Script(0.9f, 0.1f, 0.9f);
        var rig = Opponent();
        nitro.raceIsStarted = true;
        Assert.False(flame.EnableEmission);

        RunFor(9.9f);
        Assert.Equal(1200f, rig.body.Mass);
        RunFor(0.2f);
        Assert.True(nitro.NitroOn);
        Assert.Equal(400f, rig.body.Mass, 2);
        Assert.True(flame.EnableEmission);
        Assert.True(sound.IsPlaying);

        // the boost holds for the whole interval, then the 0 toss ends it
        RunFor(4.8f);
        Assert.Equal(400f, rig.body.Mass, 2);
        RunFor(0.3f);
        Assert.False(nitro.NitroOn);
        Assert.Equal(1200f, rig.body.Mass);
        Assert.False(flame.EnableEmission);
        Assert.False(sound.IsPlaying);

        RunFor(5f);
        Assert.True(nitro.NitroOn);
    }

    [Theory]
    [InlineData(NitroBoostPower.X1, 600f)]
    [InlineData(NitroBoostPower.X3, 300f)]
    public void Boost_level_sets_the_light_mass(NitroBoostPower boost, float mass)
    {
        Script(0.9f);
        var rig = Opponent(boost);
        nitro.raceIsStarted = true;
        RunFor(10.1f);
        Assert.Equal(mass, rig.body.Mass, 2);
    }

    [Fact]
    public void A_boost_toss_inside_a_speed_limit_zone_keeps_the_normal_mass()
    {
        Script(0.9f);
        var rig = Opponent();
        nitro.raceIsStarted = true;
        nitro.inSpeedLimiter = true;
        RunFor(10.1f);
        Assert.True(nitro.NitroOn);
        Assert.Equal(1200f, rig.body.Mass);
        Assert.False(flame.EnableEmission);
        Assert.False(sound.IsPlaying);

        nitro.inSpeedLimiter = false;
        RunFor(5f);
        Assert.Equal(400f, rig.body.Mass, 2);
    }

    [Fact]
    public void No_toss_before_the_release_then_the_next_pass_after_it()
    {
        Script(0.9f);
        var rig = Opponent();
        RunFor(12f);
        Assert.Equal(1200f, rig.body.Mass);
        nitro.raceIsStarted = true;
        RunFor(2.9f);
        Assert.Equal(1200f, rig.body.Mass);
        RunFor(0.2f);
        Assert.Equal(400f, rig.body.Mass, 2);
    }

    [Fact]
    public void Top_speed_draws_run_from_start_up_every_interval_with_both_ends_inclusive()
    {
        Script(0.5f, 1f, 0f);
        var rig = CarRig.Build(new CarRig.Options { extra = root => root.AddComponent<Random_Car_Speed>() });
        Frame();
        Assert.Equal(75f, rig.car.maxSpeed, 3);
        Assert.Equal(75f, rig.car.originalMaxSpeed, 3);
        RunFor(5.05f);
        Assert.Equal(110f, rig.car.maxSpeed, 3);
        RunFor(5f);
        Assert.Equal(40f, rig.car.maxSpeed, 3);
        Assert.Equal(40f, rig.car.originalMaxSpeed, 3);
    }

    [Fact]
    public void Equal_bounds_always_give_that_speed()
    {
        var rig = CarRig.Build(new CarRig.Options
        {
            extra = root => root.AddComponent<Random_Car_Speed>(r => { r.speedMin = 80f; r.speedMax = 80f; }),
        });
        Frame();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(80f, rig.car.maxSpeed);
            RunFor(5f);
        }
    }

    [Fact]
    public void A_car_without_a_controller_is_left_alone()
    {
        int errors = Log.ErrorCount;
        var go = new Entity("Prop");
        go.AddComponent<Random_Car_Speed>();
        RunFor(11f);
        Assert.Equal(errors, Log.ErrorCount);
    }
}
