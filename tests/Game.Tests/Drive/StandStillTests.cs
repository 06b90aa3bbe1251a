using System.Numerics;
using Content;
using Content.Cars;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Drive;

/// <summary>Cars with no drive torque and no brake on a flat road stand still; a car held for the start does not move.</summary>
public class StandStillTests : VehicleTest
{
    const float Allowed = 0.05f;

    static float OverGround(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    static Entity OnFlatRoad(Template template)
    {
        GameContent.RegisterAll();
        var road = new Entity("Road") { Tag = "Road" };
        road.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2000, 2, 2000); b.Center = new Vector3(0, -1, 0); });
        new Entity("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        return template.Spawn(new Vector3(0, 0.05f, 0), Quaternion.Identity);
    }

    public static readonly TheoryData<int, bool> Templates = new()
    {
        { 0, true }, { 1, true }, { 2, true }, { 3, true },
        { 0, false }, { 1, false }, { 2, false }, { 3, false },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_car_template_stands_for_30_s_on_a_flat_road_held_or_idle(int model, bool player)
    {
        var car = OnFlatRoad(player ? CarTemplates.Player[model] : CarTemplates.Racer[model]);
        var controller = car.GetComponent<LumoCarController>()!;
        // the player's car is held for the start as the race director holds it; a computer car idles at zero throttle
        if (player) controller.Clutch = true;
        var spawn = car.Transform.Position;
        Frames(60); // settle on the springs
        var settled = car.Transform.Position;
        RunFor(30f);
        var end = car.Transform.Position;
        Assert.True(OverGround(spawn, end) < Allowed, $"{car.Name} moved {OverGround(spawn, end):0.000} m over the road");
        Assert.True(Vector3.Distance(settled, end) < Allowed, $"{car.Name} moved {Vector3.Distance(settled, end):0.000} m after settling");
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 1e-3f);
    }

    public static readonly TheoryData<string, int> ScenesAndCars = Cross();

    static TheoryData<string, int> Cross()
    {
        var d = new TheoryData<string, int>();
        foreach (var scene in RaceScene.SceneNames)
            for (int car = 0; car < CarTemplates.Player.Length; car++) d.Add(scene, car);
        return d;
    }

    [Theory]
    [MemberData(nameof(ScenesAndCars))]
    public void On_every_race_grid_every_car_stands_for_30_s_before_the_start(string scene, int carId)
    {
        Prefs.SetInt("CarID", carId);
        GameContent.RegisterAll();
        Scene.LoadNow(scene);
        Frame();
        var player = Scene.FindTagged("Player")!;
        var cars = new System.Collections.Generic.List<Entity> { player };
        cars.AddRange(Scene.FindAllTagged("Racer"));
        Assert.Equal(8, cars.Count);
        var spawn = cars.ConvertAll(c => c.Transform.Position);
        Frames(60);
        var settled = cars.ConvertAll(c => c.Transform.Position);
        RunFor(30f); // the start panel shows, nobody presses start

        Assert.True(player.GetComponent<LumoCarController>()!.Clutch);
        for (int i = 0; i < cars.Count; i++)
        {
            var at = cars[i].Transform.Position;
            Assert.True(OverGround(spawn[i], at) < Allowed, $"{cars[i].Name} moved {OverGround(spawn[i], at):0.000} m over the road");
            Assert.True(Vector3.Distance(settled[i], at) < Allowed, $"{cars[i].Name} moved {Vector3.Distance(settled[i], at):0.000} m after settling");
        }
        Assert.Equal(0, player.GetComponent<Car_Position>()!.currentLap);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_car_let_roll_with_no_input_comes_to_rest_and_stays(int model)
    {
        var car = OnFlatRoad(CarTemplates.Racer[model]);
        var body = car.GetComponent<RigidBody>()!;
        Frames(60);
        body.Velocity = car.Transform.Forward * 5f; // 18 km/h, then hands off
        RunFor(40f);
        Assert.True(body.Velocity.Length() < 1e-3f, $"{car.Name} still rolls at {body.Velocity.Length() * 3.6f:0.00} km/h");
        var stopped = car.Transform.Position;
        Assert.True(OverGround(stopped, Vector3.Zero) > 20f, "the car never rolled");
        RunFor(10f);
        Assert.True(Vector3.Distance(stopped, car.Transform.Position) < 1e-3f);
    }
}
