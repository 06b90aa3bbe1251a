using System.Linq;
using System.Numerics;
using Content;
using Content.Cars;
using Content.Tracks;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Content;

public class CarTemplateTests : VehicleTest
{
    public static TheoryData<int, bool> Templates()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < CarTemplates.Models.Length; i++) { data.Add(i, true); data.Add(i, false); }
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_carries_what_the_vehicle_scripts_need(int index, bool player)
    {
        var car = (player ? CarTemplates.Player : CarTemplates.Racer)[index].Spawn(new Vector3(0, 1, 0), Quaternion.Identity);
        Frame();

        Assert.Equal(player ? "Player" : "Racer", car.Tag);
        Assert.NotNull(car.GetComponent<RigidBody>());
        var c = car.GetComponent<LumoCarController>()!;
        Assert.Equal(4, c.Wheel_Colliders.Length);
        Assert.True(c.Wheel_Transforms.Length >= 4);
        Assert.True(c.gearRatio.Length >= c.numberOfGears + 1);
        Assert.NotNull(c.body);
        Assert.NotNull(c.centerOfMass);
        Assert.NotNull(c.brakeMaterial);
        Assert.Equal(2, c.brakeLights.Length);
        Assert.NotEmpty(c.reverseLights);
        Assert.All(c.Wheel_Colliders, w => Assert.NotNull(w.GetComponent<WheelSkidmarks>()));
        Assert.NotNull(car.GetComponent<Car_AI>()!.rayPosition);

        var a = car.GetComponent<LumoCarAudio>()!;
        foreach (var source in new[] { a.engineSource, a.gearSource, a.collisionSource, a.startSkidSource, a.asphaltSkidSource, a.grassSkidSource, a.flameSource })
            Assert.NotNull(source);
        foreach (var clip in new[] { a.engineSound, a.gearShift, a.collisionClip, a.startSkidClip, a.asphaltSkidClip, a.grassSkidClip, a.flameClip })
            Assert.NotNull(clip);
        Assert.NotSame(a.collisionSource.Entity, car);
        Assert.Equal(2, a.wheelSmokes.Length);
        Assert.Equal(2, a.exhaustFlame.Length);
        Assert.NotNull(a.collisionSpark);
        Assert.All(a.wheelSmokes.Concat(a.exhaustFlame).Append(a.collisionSpark!), fx => Assert.NotNull(fx.GetComponent<ParticleEmitter>()));
        Assert.True(a.engineSource.IsPlaying);
        Assert.NotNull(car.GetComponentInDescendants<CollisionEffects>());

        if (player)
        {
            var tank = car.GetComponent<Nitro_Feature>()!;
            Assert.NotNull(tank.nitroSource);
            Assert.Equal(2, tank.nitroParticles.Length);
            Assert.Null(car.GetComponent<Racer_Nitro>());
        }
        else
        {
            Assert.NotNull(car.GetComponent<Racer_Nitro>()!.nitroSource);
            Assert.NotNull(car.GetComponent<Random_Car_Speed>());
            Assert.Null(car.GetComponent<Nitro_Feature>());
        }
    }

    [Fact]
    public void The_models_differ_in_drive_power_gearing_and_top_speed()
    {
        var specs = CarTemplates.Models;
        Assert.True(specs.Length >= 4);
        Assert.Contains(specs, s => s.drive == DriveType.Rear);
        Assert.Contains(specs, s => s.drive == DriveType.Front);
        Assert.Contains(specs, s => s.drive == DriveType.AllWheels);
        Assert.Equal(specs.Length, specs.Select(s => s.enginePower).Distinct().Count());
        Assert.Equal(specs.Length, specs.Select(s => s.maxSpeed).Distinct().Count());
        Assert.Equal(specs.Length, specs.Select(s => s.nextGearSpeed).Distinct().Count());
        Assert.Equal(specs.Length, specs.Select(s => string.Join(",", s.gearRatio)).Distinct().Count());
    }

    [Fact]
    public void Cars_from_one_template_light_only_their_own_brake_lamps()
    {
        var a = CarTemplates.Racer[0].Spawn(new Vector3(0, 1, 0), Quaternion.Identity);
        var b = CarTemplates.Racer[0].Spawn(new Vector3(5, 1, 0), Quaternion.Identity);
        Frame();
        var ca = a.GetComponent<LumoCarController>()!;
        var cb = b.GetComponent<LumoCarController>()!;
        ca.currentSpeed = 30f;
        ca.throttleInput = -1f;
        ca.VehicleEngine();

        Material TailLamp(Entity car) => car.GetComponentsInDescendants<MeshDrawer>().First(r => r.Entity.Name == "Tail lamp").Material!;
        Assert.Same(ca.brakeMaterial, TailLamp(a));
        Assert.Same(cb.brakeMaterial, TailLamp(b));
        Assert.Equal(4f, TailLamp(a).GetColor("_EmissionColor").R, 3);
        Assert.Equal(2f, TailLamp(b).GetColor("_EmissionColor").R, 3);
    }

    [Fact]
    public void Test_track_has_road_grass_skid_marks_camera_and_a_player_on_the_grid()
    {
        GameContent.RegisterAll();
        Scene.LoadNow(TestTrack.SceneName);
        Frame();

        var road = Scene.FindTagged("Road")!;
        Assert.NotNull(road.GetComponent<MeshCollider>());
        Assert.NotNull(Scene.FindTagged("Ground")!.GetComponent<BoxCollider>());
        Assert.NotNull(Scene.FindFirst<Skidmarks_Manager>());
        Assert.NotNull(Scene.FindTagged("MainCamera")!.GetComponent<Camera>());
        Assert.Single(Scene.FindAllTagged("Player"));
        Assert.Equal(CarTemplates.Models.Length - 1, Scene.FindAllTagged("Racer").Length);
        Assert.Single(Scene.FindAll<Nitro_Feature>());
    }
}
