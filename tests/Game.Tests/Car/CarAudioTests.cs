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
        Assert.True(a.engineSource.loop);
        Assert.True(a.engineSource.isPlaying);
        Assert.Same(a.engineSound, a.engineSource.clip);
        Assert.Equal(0.8f, a.engineSource.volume, 3);
        Assert.False(a.gearSource.loop);
        Assert.False(a.collisionSource.isPlaying);
        Assert.True(a.asphaltSkidSource!.loop);
        Assert.True(a.grassSkidSource!.loop);
        Assert.Equal(0.4f, a.grassSkidSource.volume, 3);
        Assert.False(a.flameSource!.loop);
        Assert.False(rig.smokes[0].enableEmission);
        Assert.False(rig.spark.enableEmission);
    }

    [Theory]
    // revs, rev multiplier, pitch multiplier | settled pitch
    [InlineData(0f, 1f, 1f, 0.43f)]
    [InlineData(0.5f, 1f, 1f, 0.815f)]
    [InlineData(1f, 1f, 1f, 1.2f)]
    [InlineData(1.5f, 1f, 1f, 1.2f)]
    [InlineData(-0.5f, 1f, 1f, 0.045f)]
    [InlineData(0.5f, 2f, 1f, 1.2f)]
    [InlineData(1f, 1f, 0.5f, 0.6f)]
    public void Engine_pitch_follows_the_revs_and_is_capped_at_the_top(float revs, float revMul, float pitchMul, float pitch)
    {
        var rig = MakeCar(new CarRig.Options { carAudio = a => { a.revMultiplier = revMul; a.pitchMultiplier = pitchMul; } });
        rig.car.enabled = false; // hold the revs still
        rig.car.Revs = revs;
        float before = rig.audio.engineSource.pitch;
        Frame();
        float target = MathF.Min((1 - revs * revMul) * 0.43f + revs * revMul * 1.2f, 1.2f) * pitchMul;
        Assert.Equal(before + (target - before) * Dt * 5f, rig.audio.engineSource.pitch, 4);
        RunFor(4f);
        Assert.Equal(pitch, rig.audio.engineSource.pitch, 3);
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
        var shaker = new GameObject("Shake").AddComponent<Shake_Utility>(s => s.shakeIntensity = 0);
        var rig = MakeCar(new CarRig.Options { tag = player ? "Player" : "Racer" });
        rig.car.currentSpeed = 50f;
        var point = new Vector3(1, 0.5f, 2);
        rig.audio.ContactBegan(speed, point);

        Assert.Equal(sound, rig.audio.collisionSource.isPlaying);
        Assert.Equal(shake, shaker.collisionShaking);
        Assert.Equal(shake ? 10f : 0f, shaker.shakeIntensity, 4);
        Assert.Equal(sparks, rig.spark.enableEmission);
        if (sound) Assert.Equal(point, rig.audio.collisionSource.transform.position);
        if (sparks) Assert.Equal(point, rig.spark.transform.position);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(7.9f, false)]
    public void A_slow_continuing_contact_ends_shake_and_sparks(float speed, bool stillOn)
    {
        var shaker = new GameObject("Shake").AddComponent<Shake_Utility>();
        var rig = MakeCar(new CarRig.Options { tag = "Player" });
        rig.audio.ContactBegan(12f, Vector3.Zero);
        rig.audio.ContactContinues(speed);
        Assert.Equal(stillOn, shaker.collisionShaking);
        Assert.Equal(stillOn, rig.spark.enableEmission);
        rig.audio.ContactEnded();
        Assert.False(shaker.collisionShaking);
        Assert.False(rig.spark.enableEmission);
    }

    [Fact]
    public void Collision_shake_ends_with_the_contact_even_without_a_spark_object()
    {
        var shaker = new GameObject("Shake").AddComponent<Shake_Utility>();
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
        var shaker = new GameObject("Shake").AddComponent<Shake_Utility>();
        CollisionEffects fx = null!, silent = null!;
        var rig = MakeCar(new CarRig.Options
        {
            tag = "Player",
            extra = root =>
            {
                var bumper = new GameObject("Bumper", root.transform);
                fx = bumper.AddComponent<CollisionEffects>();
                var mirror = new GameObject("Mirror", root.transform);
                silent = mirror.AddComponent<CollisionEffects>(c => c.sparks = false);
            },
        });
        Frame();

        silent.ContactBegan(12f, Vector3.One);
        Assert.False(rig.audio.collisionSource.isPlaying);
        Assert.False(rig.spark.enableEmission);

        fx.ContactBegan(5f, Vector3.One);
        Assert.False(rig.audio.collisionSource.isPlaying);
        fx.ContactBegan(9f, Vector3.One);
        Assert.True(rig.audio.collisionSource.isPlaying);
        Assert.True(rig.spark.enableEmission);
        Assert.False(shaker.collisionShaking);

        // the silent one still switches the car's sparks off when its contact ends
        silent.ContactEnded();
        Assert.False(rig.spark.enableEmission);
    }

    [Fact]
    public void Launch_halves_the_mass_with_squeal_and_smoke_then_starts_the_race()
    {
        var rig = MakeCar();
        var a = rig.audio;
        a.StartCoroutine(a.StartSkid());
        Assert.Equal(600f, rig.body.mass);
        Assert.True(a.startSkidSource!.isPlaying);
        Assert.True(rig.smokes[0].enableEmission);
        Assert.True(rig.smokes[1].enableEmission);
        Assert.False(a.raceIsStarted);

        RunFor(2.2f);
        Assert.Equal(600f, rig.body.mass);
        RunFor(0.2f);
        Assert.Equal(1200f, rig.body.mass);
        Assert.False(a.startSkidSource.isPlaying);
        Assert.False(rig.smokes[0].enableEmission);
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
        Assert.Equal(600f, rig.body.mass);
        RunFor(1.5f); // the first has ended
        Assert.Equal(600f, rig.body.mass);
        Assert.True(a.raceIsStarted);
        RunFor(1f);
        Assert.Equal(1200f, rig.body.mass);
    }

    [Fact]
    public void Launch_without_its_source_or_smokes_still_lightens_the_car_and_starts_the_race()
    {
        var rig = MakeCar(new CarRig.Options { startSkid = false, smokeCount = 1 });
        rig.audio.Play_StartSkid_Sound();
        Assert.Equal(600f, rig.body.mass);
        RunFor(2.4f);
        Assert.Equal(1200f, rig.body.mass);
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
        Assert.True(rig.flames[0].isPlaying);
        Assert.True(a.flameSource!.isPlaying);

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
        Scenes.Register(scene, () => rig = CarRig.Build(new CarRig.Options { carAudio = a => a.garageSceneName = garageName }));
        Scenes.LoadNow(scene);
        Frame();
        Assert.Equal(on, rig.audio.enabled);
        Assert.Equal(on, rig.audio.engineSource.isPlaying);
    }
}
