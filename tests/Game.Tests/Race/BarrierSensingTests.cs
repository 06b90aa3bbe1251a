using System.Numerics;
using Content;
using Content.Tracks;
using Engine;
using Xunit;

namespace Game.Tests.Race;

/// <summary>The computer drivers' feelers see the barriers, but not the road they drive on.</summary>
public class BarrierSensingTests : RaceTest
{
    [Theory]
    [InlineData("Track0", 0)]
    [InlineData("Track1", 1)]
    [InlineData("Track2", 2)]
    [InlineData("Track3", 3)]
    public void A_feeler_across_the_road_hits_the_barrier_and_one_along_it_hits_nothing(string scene, int level)
    {
        GameContent.RegisterAll();
        Scene.LoadNow(scene);
        Frame();
        var design = Circuits.All[level];
        var path = new TrackPath(design.points);
        float edge = design.roadWidth / 2 + design.vergeWidth;
        // a few places round the lap, at a feeler's height over the road
        for (int k = 1; k < 8; k++)
        {
            float at = path.Length * k / 8;
            var origin = path.PointAt(at) + new Vector3(0, 0.6f, 0);
            var right = path.RightAt(at);
            Assert.True(Physics.RayCast(origin, right, out var hit, edge + 5, TrackBuilder.AiRayLayers, ZoneHits.Ignore),
                $"{scene}: nothing seen across the road {at:F0} m round the lap");
            Assert.Equal(TrackBuilder.BarrierLayer, hit.Collider!.Entity.Layer);
            Assert.InRange(hit.Distance, edge - 0.5f, edge + 0.5f);
            Assert.Equal(TrackBuilder.BarrierFriction, hit.Collider.Friction);
            // straight down: the road itself is no obstacle
            Assert.False(Physics.RayCast(origin, -Vector3.UnitY, out _, 3, TrackBuilder.AiRayLayers, ZoneHits.Ignore));
        }
    }
}
