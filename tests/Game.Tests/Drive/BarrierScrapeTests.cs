using System.Numerics;
using Content;
using Content.Cars;
using Content.Tracks;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Drive;

/// <summary>A car leaning on a barrier at speed rubs off speed, and more so the rougher the barrier.</summary>
public class BarrierScrapeTests : VehicleTest
{
    /// <summary>
    /// The coupe at full throttle up a long straight, steered a little to the right from the third second;
    /// with a barrier it leans on the barrier's face along the right-hand edge. Returns its speed after eight seconds.
    /// </summary>
    static float SpeedAfterRun(float? barrierFriction)
    {
        GameContent.RegisterAll();
        var road = new Entity("Road") { Tag = "Road" };
        road.AddComponent<BoxCollider>(b => { b.Size = new Vector3(200, 2, 2000); b.Center = new Vector3(0, -1, 900); });
        if (barrierFriction is float f)
        {
            var wall = new Entity("Barrier") { Layer = TrackBuilder.BarrierLayer };
            wall.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(0.5f, 1.6f, 2000);
                b.Center = new Vector3(2.5f, 0.3f, 900);
                b.Friction = f;
            });
        }
        new Entity("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var car = CarTemplates.Player[0].Spawn(new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var controller = car.GetComponent<LumoCarController>()!;
        Frames(30);
        RunFor(8f, () =>
        {
            controller.throttleInput = 1;
            controller.steerInput = Clock.SceneTime > 3.5f ? 0.25f : 0;
        });
        return car.GetComponent<RigidBody>()!.Velocity.Length();
    }

    [Fact]
    public void Scraping_the_barrier_costs_clearly_more_speed_than_open_road_and_a_slippery_barrier_less()
    {
        float open = SpeedAfterRun(null);
        World.Reset();
        float slippery = SpeedAfterRun(0f);
        World.Reset();
        float barrier = SpeedAfterRun(TrackBuilder.BarrierFriction);
        // on open road the car just runs wide in a long curve; against the wall it is held and rubs
        Assert.True(barrier < open - 3, $"against the barrier {barrier:F1} m/s, on open road {open:F1} m/s");
        Assert.True(barrier < slippery - 1.5f, $"against the barrier {barrier:F1} m/s, against a frictionless one {slippery:F1} m/s");
    }
}
