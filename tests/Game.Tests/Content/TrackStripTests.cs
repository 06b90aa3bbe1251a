using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Content.Tracks;
using Engine;
using Xunit;

namespace Game.Tests.Content;

/// <summary>
/// The strips built along a road keep only the samples their shape needs: they stay where the densely sampled
/// strips would be, meet one another without cracks, and carry the paint on the surface actually drawn.
/// </summary>
public class TrackStripTests
{
    static Vector3 P(float x, float y, float z) => new(x, y, z);

    // a stadium: two 300 m straights joined by half circles; the middle of each straight is exactly straight
    static readonly Vector3[] Stadium =
    {
        P(0, 0, 0), P(100, 0, 0), P(200, 0, 0), P(300, 0, 0), P(380, 0, 40), P(400, 0, 120), P(380, 0, 200),
        P(300, 0, 240), P(200, 0, 240), P(100, 0, 240), P(0, 0, 240), P(-80, 0, 200), P(-100, 0, 120), P(-80, 0, 40),
    };

    static Vector3[] Hill()
    {
        var points = (Vector3[])Stadium.Clone();
        // a crest on the far straight, its foot on the grass
        points[8].Y = 6;
        points[9].Y = 9;
        return points;
    }

    static TrackDesign Design(Vector3[] points, params Stretch[] bridges) =>
        new() { name = "Strip test", points = points, bridges = bridges, billboards = 0, lamps = 0, trees = 0 };

    public static readonly TheoryData<string> Cases = new() { "straight", "bend", "hill", "bridge" };

    static TrackDesign Case(string name) => name switch
    {
        "straight" => Design(Stadium),
        // a tight circle-ish loop: every sample bends
        "bend" => Design(new[] { P(0, 0, 0), P(60, 0, -60), P(120, 0, 0), P(60, 0, 60) }),
        "hill" => Design(Hill()),
        // a raised road over a bridge in the middle of the crest: embankments stop and start at its ends
        _ => Design(Hill(), new Stretch(690, 740)),
    };

    static (TrackPath path, Entity root) Build(TrackDesign design)
    {
        World.Reset();
        var root = new Entity("Track");
        return (TrackBuilder.Build(design, root.Transform), root);
    }

    static List<(Vector3 a, Vector3 b, Vector3 c)> Triangles(string name)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var s in Scene.FindNamed(name)!.GetComponentsInDescendants<MeshSource>())
        {
            var m = s.Transform.LocalToWorld;
            var v = s.Mesh!.Vertices;
            var t = s.Mesh.Triangles;
            for (int k = 0; k < t.Length; k += 3)
                list.Add((Vector3.Transform(v[t[k]], m), Vector3.Transform(v[t[k + 1]], m), Vector3.Transform(v[t[k + 2]], m)));
        }
        return list;
    }

    static float Distance(Vector3 p, List<(Vector3 a, Vector3 b, Vector3 c)> mesh)
    {
        float best = float.MaxValue;
        foreach (var (a, b, c) in mesh)
        {
            // only triangles nearby can be the nearest
            if (Vector3.DistanceSquared(p, a) > 250 * 250) continue;
            best = MathF.Min(best, Vector3.Distance(p, TriangleGeometry.ClosestPoint(p, a, b, c)));
        }
        return best;
    }

    /// <summary>Height of the mesh's surface straight under <paramref name="p"/>, or NaN where none is.</summary>
    static float HeightUnder(Vector3 p, List<(Vector3 a, Vector3 b, Vector3 c)> mesh)
    {
        foreach (var (a, b, c) in mesh)
        {
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            float u = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
            float v = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
            if (u < -1e-4f || v < -1e-4f || u + v > 1 + 1e-4f) continue;
            return u * a.Y + v * b.Y + (1 - u - v) * c.Y;
        }
        return float.NaN;
    }

    /// <summary>Every densely sampled edge of the road, the barriers' outer tops and the embankments' toes lies on
    /// the built strip, within the tolerance.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_strips_stay_within_the_tolerance_of_the_densely_sampled_ones(string name)
    {
        var design = Case(name);
        var (path, _) = Build(design);
        float half = design.roadWidth / 2, outer = half + design.vergeWidth + 0.5f;
        var road = Triangles("Road");
        var barriers = Triangles("Barriers");
        var banks = Scene.FindNamed("Embankments") != null ? Triangles("Embankments") : null;
        if (name is "hill" or "bridge") Assert.NotNull(banks);
        float worst = 0;
        for (int i = 0; i < path.Count; i++)
        {
            var p = path.Point(i);
            var r = path.Right(i);
            foreach (int side in new[] { -1, 1 })
            {
                worst = MathF.Max(worst, Distance(p + r * side * half + new Vector3(0, 0.03f, 0), road));
                worst = MathF.Max(worst, Distance(p + r * side * outer + new Vector3(0, design.barrierHeight, 0), barriers));
                bool onBridge = design.bridges.Any(b => TrackBuilder.In(path, b, i * path.Step));
                if (banks != null && p.Y >= 0.05f && !onBridge)
                {
                    var toe = new Vector3(p.X, TrackBuilder.GrassTop - 0.1f, p.Z) + r * side * (outer + MathF.Max(2, 1.6f * p.Y));
                    worst = MathF.Max(worst, Distance(toe, banks));
                }
            }
        }
        Assert.True(worst <= TrackBuilder.StripTolerance + 0.002f, $"a strip strays {worst * 100:F1} cm from the dense one");
        if (name == "bend")
            Assert.True(path.Strips.Count > path.Count / 4, "a tight bend needs most of its samples");
    }

    [Fact]
    public void A_straight_keeps_only_a_few_samples()
    {
        var (path, _) = Build(Design(Stadium));
        // the middle of the first straight, 100 m to 200 m along x
        int onStraight = 0, samples = 0;
        for (int k = 0; k < path.Strips.Count; k++)
        {
            var p = path.Point(path.Strips[k]);
            if (p.X > 100 && p.X < 200 && MathF.Abs(p.Z) < 1) onStraight++;
        }
        for (int i = 0; i < path.Count; i++)
            if (path.Point(i).X is > 100 and < 200 && MathF.Abs(path.Point(i).Z) < 1) samples++;
        Assert.True(samples >= 45, $"{samples} samples on the straight");
        // one every longest span, and the two either side of the ground cell's edge it crosses
        Assert.InRange(onStraight, 0, (int)(100 / TrackBuilder.LongestSpan) + 3);
        Assert.True(onStraight * 5 < samples, $"{onStraight} of {samples} samples kept on a straight");
    }

    public static readonly TheoryData<int> EachCircuit = new() { 0, 1, 2, 3 };

    static HashSet<(long, long)> Footprints(IEnumerable<Vector3> points) =>
        points.Select(v => ((long)MathF.Round(v.X * 1000), (long)MathF.Round(v.Z * 1000))).ToHashSet();

    static IEnumerable<Vector3> Vertices(string name) => Triangles(name).SelectMany(t => new[] { t.a, t.b, t.c });

    /// <summary>The road's edges are the verges' inner edges, and the verges' outer edges the barriers' feet: vertex for
    /// vertex, so no crack and no T-junction opens between them anywhere round the circuit.</summary>
    [Theory]
    [MemberData(nameof(EachCircuit))]
    public void Road_verges_and_barriers_meet_without_seams(int circuit)
    {
        var design = Circuits.All[circuit];
        var (path, _) = Build(design);
        float half = design.roadWidth / 2, edge = half + design.vergeWidth;
        float Lateral(Vector3 v)
        {
            // distance from the centreline, as the nearest kept sample sees it
            float best = float.MaxValue;
            for (int i = 0; i < path.Count; i++) best = MathF.Min(best, new Vector2(v.X - path.Point(i).X, v.Z - path.Point(i).Z).Length());
            return best;
        }
        var road = Footprints(Vertices("Road"));
        var verges = Vertices("Verges").ToList();
        var inner = Footprints(verges.Where(v => Lateral(v) < (half + edge) / 2));
        var outerEdge = Footprints(verges.Where(v => Lateral(v) >= (half + edge) / 2));
        Assert.Equal(road.Count, inner.Count);
        Assert.Subset(inner, road);
        var barrierFeet = Footprints(Vertices("Barriers").Where(v => Lateral(v) < edge + 0.25f));
        Assert.Equal(outerEdge.Count, barrierFeet.Count);
        Assert.Subset(barrierFeet, outerEdge);
    }

    /// <summary>The paint rides on the drawn road at the marking height everywhere, however far apart the road's
    /// samples are, so it neither sinks into the road nor floats off it.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_paint_lies_at_one_height_over_the_drawn_road(int circuit)
    {
        Build(Circuits.All[circuit]);
        var road = Triangles("Road");
        foreach (var name in new[] { "Road lines", "Start line" })
            foreach (var v in Vertices(name).Distinct())
            {
                float under = HeightUnder(v, road);
                Assert.False(float.IsNaN(under), $"{name} has a point off the road at {v}");
                // within a fifth of the gap between them (a road quad over a crest in a bend twists a few mm)
                Assert.Equal(TrackBuilder.MarkingLift - 0.03f, v.Y - under, 0.01f);
            }
    }
}
