/*
 * Builds one small scene under a name chosen by each test, spawns a player car and a racer on a
 * flat floor, and checks how the name changes them. Load fills the two shared car fields, so each
 * test calls it before touching a car. One test reads the component switches after a frame, and
 * the other holds full throttle for three seconds and measures travel.
 */
using System.Numerics;
using Content.Cars;
using Content.Tracks;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Garage;

/// <summary>The showroom switch: a car made in a scene whose name holds "Garage" stands still with its race
/// parts off; anywhere else it is a race car.</summary>
public class GarageSettingsTests : VehicleTest
{
    Entity _player = null!, _racer = null!;

    /// <summary>
    /// The builder is the same for each case, so only the scene name can explain a difference in
    /// the cars.
    /// </summary>
    void Load(string scene)
    {
        Scene.Register(scene, () =>
        {
            var floor = new Entity("Floor") { Tag = "Ground" };
            // The box is 2 high and centred at y = -1, which puts its top at y = 0, just under the
            // cars spawned at y = 0.05.
            floor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(200f, 2f, 200f); b.Center = new Vector3(0, -1f, 0); });
            // the race's version of the player's car: it carries the progress tracker too
            _player = RaceCars.Player[0].Spawn(new Vector3(0, 0.05f, 0), Quaternion.Identity);
            _racer = CarTemplates.Racer[1].Spawn(new Vector3(8, 0.05f, 0), Quaternion.Identity);
        });
        Scene.LoadNow(scene);
    }

    /// <summary>
    /// The lower-case "garage" row pins the match as case-sensitive, and "MyGarageScene" pins that
    /// the word may stand in the middle.
    /// </summary>
    public static TheoryData<string, bool> Scenes() => new()
    {
        { "Garage", true }, { "Garage2", true }, { "MyGarageScene", true }, { "garage", false }, { "Track9", false },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_race_parts_are_off_exactly_in_a_garage_scene(string scene, bool showroom)
    {
        Load(scene);
        Frame();
        foreach (var car in new[] { _player, _racer })
        {
            Assert.Equal(!showroom, car.GetComponent<Car_AI>()!.Enabled);
            Assert.Equal(!showroom, car.GetComponent<LumoCarAudio>()!.Enabled);
            // Clutch has the opposite sense to the switches above: it is true in the showroom.
            Assert.Equal(showroom, car.GetComponent<LumoCarController>()!.Clutch);
        }
        Assert.Equal(!showroom, _player.GetComponent<Car_Position>()!.Enabled);
        Assert.Equal(!showroom, _racer.GetComponent<Random_Car_Speed>()!.Enabled);
    }

    [Theory]
    [InlineData("Garage2", true)]
    [InlineData("Track9", false)]
    public void Full_throttle_revs_a_showroom_car_in_place_and_drives_a_race_car(string scene, bool showroom)
    {
        Load(scene);
        var car = _player.GetComponent<LumoCarController>()!;
        // In "Track9" the driver component is on, so it is switched off here to leave the throttle
        // and steering to the test.
        _player.GetComponent<Car_AI>()!.Enabled = false;
        var start = _player.Transform.Position;
        RunFor(3f, () => { car.throttleInput = 1f; car.steerInput = 0f; });
        // Height is zeroed on both points, so settling from the 0.05 spawn height does not count
        // as travel.
        float moved = Vector3.Distance(start with { Y = 0 }, _player.Transform.Position with { Y = 0 });
        if (showroom)
        {
            Assert.True(moved < 0.1f, $"the showroom car moved {moved:F2} m");
            Assert.True(car.Revs > 0.2f, $"the engine does not rev ({car.Revs})");
            foreach (var smoke in _player.GetComponent<LumoCarAudio>()!.wheelSmokes)
                Assert.False(smoke.GetComponent<ParticleEmitter>()!.IsEmitting);
        }
        else Assert.True(moved > 5f, $"the race car moved only {moved:F2} m");
    }
}
