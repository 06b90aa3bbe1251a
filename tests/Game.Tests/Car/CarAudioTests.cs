using System;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Car;

public class CarAudioTests : VehicleTest
{
    static CarRig MakeCar(CarRig.Options? o = null)
    {
        var rig = CarRig.Build(o);
        Frame();
        return rig;
    }

    [Fact]
    public void Start_up_sets_up_the_sources_and_starts_the_engine_loop()
    {
        var rig = MakeCar(new CarRig.Options { carAudio = a => { a.engineVolume = 0.8f; a.skidVolume = 0.4f; } });
        var a = rig.audio;
        Assert.True(a.engineSource.Loop);
        Assert.True(a.engineSource.IsPlaying);
        Assert.Same(a.engineSound, a.engineSource.Clip);
        Assert.Equal(0.8f, a.engineSource.Volume, 3);
        Assert.False(a.gearSource.Loop);
        Assert.False(a.collisionSource.IsPlaying);
        Assert.True(a.asphaltSkidSource!.Loop);
        Assert.True(a.grassSkidSource!.Loop);
        Assert.Equal(0.4f, a.grassSkidSource.Volume, 3);
        Assert.False(a.flameSource!.Loop);
        Assert.False(rig.smokes[0].EnableEmission);
        Assert.False(rig.spark.EnableEmission);
    }

    // The source starts at pitch 1 and each frame covers 5/60 = 1/12 of the way to the target. The first frame (at
    // zero revs) leaves 1 + (0.43 * m - 1) / 12: 0.9525 for a pitch multiplier m of 1, 0.93458 for 0.5.
    [Theory]
    // revs, rev multiplier, pitch multiplier | pitch after one frame at these revs, settled pitch
    [InlineData(0f, 1f, 1f, 0.90896f, 0.43f)]      // 0.9525 + (0.43 - 0.9525) / 12
    [InlineData(0.5f, 1f, 1f, 0.94104f, 0.815f)]   // target 0.5 * 0.43 + 0.5 * 1.2
    [InlineData(1f, 1f, 1f, 0.97313f, 1.2f)]
    [InlineData(1.5f, 1f, 1f, 0.97313f, 1.2f)]     // the blend would be 1.585; capped at 1.2
    [InlineData(-0.5f, 1f, 1f, 0.87688f, 0.045f)]  // 1.5 * 0.43 - 0.5 * 1.2: no lower bound
    [InlineData(0.5f, 2f, 1f, 0.97313f, 1.2f)]
    [InlineData(1f, 1f, 0.5f, 0.90670f, 0.6f)]     // 0.93458 + (0.6 - 0.93458) / 12
    public void Engine_pitch_follows_the_revs_and_is_capped_at_the_top(float revs, float revMul, float pitchMul, float first, float pitch)
    {
        var rig = MakeCar(new CarRig.Options { carAudio = a => { a.revMultiplier = revMul; a.pitchMultiplier = pitchMul; } });
        rig.car.Enabled = false; // hold the revs still
        rig.car.Revs = revs;
        Frame();
        Assert.Equal(first, rig.audio.engineSource.Pitch, 4);
        RunFor(4f);
        Assert.Equal(pitch, rig.audio.engineSource.Pitch, 3);
    }

    [Theory]
    // player, contact speed | sound, shake, sparks
    [InlineData(true, 5f, false, false, false)]
    [InlineData(true, 6f, true, true, false)]
    [InlineData(true, 8f, true, true, false)]
    [InlineData(true, 8.5f, true, true, true)]
    [InlineData(false, 6f, true, false, false)]
    [InlineData(false, 9f, true, false, true)]
    public void Contact_begin_thresholds(bool player, float speed, bool sound, bool shake, bool sparks)
    {
        var shaker = new Entity("Shake").AddComponent<Shake_Utility>(s => s.shakeIntensity = 0);
        var rig = MakeCar(new CarRig.Options { tag = player ? "Player" : "Racer" });
        rig.car.currentSpeed = 50f;
        var point = new Vector3(1, 0.5f, 2);
        rig.audio.ContactBegan(speed, point);

        Assert.Equal(sound, rig.audio.collisionSource.IsPlaying);
        Assert.Equal(shake, shaker.collisionShaking);
        Assert.Equal(shake ? 10f : 0f, shaker.shakeIntensity, 4);
        Assert.Equal(sparks, rig.spark.EnableEmission);
        if (sound) Assert.Equal(point, rig.audio.collisionSource.Transform.Position);
        if (sparks) Assert.Equal(point, rig.spark.Transform.Position);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(7.9f, false)]
    public void A_slow_continuing_contact_ends_shake_and_sparks(float speed, bool stillOn)
    {
        var shaker = new Entity("Shake").AddComponent<Shake_Utility>();
        var rig = MakeCar(new CarRig.Options { tag = "Player" });
        rig.audio.ContactBegan(12f, Vector3.Zero);
        rig.audio.ContactContinues(speed);
        Assert.Equal(stillOn, shaker.collisionShaking);
        Assert.Equal(stillOn, rig.spark.EnableEmission);
        rig.audio.ContactEnded();
        Assert.False(shaker.collisionShaking);
        Assert.False(rig.spark.EnableEmission);
    }

    [Fact]
    public void Collision_shake_ends_with_the_contact_even_without_a_spark_object()
    {
        var shaker = new Entity("Shake").AddComponent<Shake_Utility>();
        var rig = MakeCar(new CarRig.Options { tag = "Player", spark = false });
        rig.audio.ContactBegan(12f, Vector3.Zero);
        Assert.True(shaker.collisionShaking);
        rig.audio.ContactContinues(3f);
        Assert.False(shaker.collisionShaking);

        rig.audio.ContactBegan(12f, Vector3.Zero);
        rig.audio.ContactEnded();
        Assert.False(shaker.collisionShaking);
    }

    [Fact]
    public void Child_collider_effects_play_sound_and_sparks_without_shake()
    {
        var shaker = new Entity("Shake").AddComponent<Shake_Utility>();
        CollisionEffects fx = null!, silent = null!;
        var rig = MakeCar(new CarRig.Options
        {
            tag = "Player",
            extra = root =>
            {
                var bumper = new Entity("Bumper", root.Transform);
                fx = bumper.AddComponent<CollisionEffects>();
                var mirror = new Entity("Mirror", root.Transform);
                silent = mirror.AddComponent<CollisionEffects>(c => c.sparks = false);
            },
        });
        Frame();

        silent.ContactBegan(12f, Vector3.One);
        Assert.False(rig.audio.collisionSource.IsPlaying);
        Assert.False(rig.spark.EnableEmission);

        fx.ContactBegan(5f, Vector3.One);
        Assert.False(rig.audio.collisionSource.IsPlaying);
        fx.ContactBegan(9f, Vector3.One);
        Assert.True(rig.audio.collisionSource.IsPlaying);
        Assert.True(rig.spark.EnableEmission);
        Assert.False(shaker.collisionShaking);

        // the silent one still switches the car's sparks off when its contact ends
        silent.ContactEnded();
        Assert.False(rig.spark.EnableEmission);
    }

    [Fact]
    public void Launch_halves_the_mass_with_squeal_and_smoke_then_starts_the_race()
    {
        var rig = MakeCar();
        var a = rig.audio;
        a.RunSequence(a.StartSkid());
        Assert.Equal(600f, rig.body.Mass);
        Assert.True(a.startSkidSource!.IsPlaying);
        Assert.True(rig.smokes[0].EnableEmission);
        Assert.True(rig.smokes[1].EnableEmission);
        Assert.False(a.raceIsStarted);

        RunFor(2.2f);
        Assert.Equal(600f, rig.body.Mass);
        RunFor(0.2f);
        Assert.Equal(1200f, rig.body.Mass);
        Assert.False(a.startSkidSource.IsPlaying);
        Assert.False(rig.smokes[0].EnableEmission);
        Assert.True(a.raceIsStarted);
    }

    [Fact]
    public void Overlapping_launches_halve_once_and_the_last_restores_the_first_mass()
    {
        var rig = MakeCar();
        var a = rig.audio;
        a.Play_StartSkid_Sound();
        RunFor(1f);
        a.Play_StartSkid_Sound();
        Assert.Equal(600f, rig.body.Mass);
        RunFor(1.5f); // the first has ended
        Assert.Equal(600f, rig.body.Mass);
        Assert.True(a.raceIsStarted);
        RunFor(1f);
        Assert.Equal(1200f, rig.body.Mass);
    }

    [Fact]
    public void Launch_without_its_source_or_smokes_still_lightens_the_car_and_starts_the_race()
    {
        var rig = MakeCar(new CarRig.Options { startSkid = false, smokeCount = 1 });
        rig.audio.Play_StartSkid_Sound();
        Assert.Equal(600f, rig.body.Mass);
        RunFor(2.4f);
        Assert.Equal(1200f, rig.body.Mass);
        Assert.True(rig.audio.raceIsStarted);
    }

    [Fact]
    public void Random_flames_fire_until_stopped_and_can_start_again()
    {
        var rig = MakeCar();
        var a = rig.audio;
        GameRandom.Override = () => 0f; // 0.3 s between flames
        a.Play_RandomFlame_Sound();
        Assert.True(a.isFlamePlaying);
        RunFor(0.35f);
        Assert.True(rig.flames[0].IsPlaying);
        Assert.True(a.flameSource!.IsPlaying);

        a.Stop_RandomFlame_Sound();
        Assert.False(a.isFlamePlaying);
        a.Play_RandomFlame_Sound();
        Assert.True(a.isFlamePlaying);

        // stopRandom ends the loop at its next check
        a.stopRandom = true;
        RunFor(0.4f);
        Assert.False(a.isFlamePlaying);
    }

    [Fact]
    public void Check_InRoad_is_true_while_any_wheel_skids()
    {
        var rig = MakeCar();
        var a = rig.audio;
        a.checkWheel[1] = true;
        a.checkWheel[3] = true;
        a.Check_InRoad();
        Assert.True(a.inRoadCheck);
        a.checkWheel[1] = false;
        a.Check_InRoad();
        Assert.True(a.inRoadCheck);
        a.checkWheel[3] = false;
        a.Check_InRoad();
        Assert.False(a.inRoadCheck);
    }

    [Theory]
    [InlineData("Garage", "Garage", false)]
    [InlineData("Garage2", "Garage", false)]
    [InlineData("MyGarageScene", "Garage", false)]
    [InlineData("garage", "Garage", true)]
    [InlineData("showroom", "showroom", false)]
    [InlineData("Track 1", "Garage", true)]
    public void The_car_audio_switches_itself_off_in_a_garage(string scene, string garageName, bool on)
    {
        CarRig rig = null!;
        Scene.Register(scene, () => rig = CarRig.Build(new CarRig.Options { carAudio = a => a.garageSceneName = garageName }));
        Scene.LoadNow(scene);
        Frame();
        Assert.Equal(on, rig.audio.Enabled);
        Assert.Equal(on, rig.audio.engineSource.IsPlaying);
    }
}
