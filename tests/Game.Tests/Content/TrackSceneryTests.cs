using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Content.Tracks;
using Engine;
using Xunit;

namespace Game.Tests.Content;

/// <summary>What each circuit builds round its road: a start area of its own and scenery clear of the track.</summary>
public class TrackSceneryTests
{
    static readonly string[] Buildings = { "Marquees", "Mill House", "Mountain Lodge", "Control Tower" };

    public static readonly TheoryData<int, string> StartBuildings = new()
    {
        { 0, Buildings[0] }, { 1, Buildings[1] }, { 2, Buildings[2] }, { 3, Buildings[3] },
    };

    static TrackPath Build(int circuit)
    {
        World.Reset();
        return TrackDressing.Build(Circuits.All[circuit], new Entity("Track").Transform).path;
    }

    static IEnumerable<Vector3> WorldVertices(Entity go)
    {
        foreach (var d in go.GetComponentsInDescendants<MeshSource>())
        {
            var m = d.Transform.LocalToWorld;
            foreach (var v in d.Mesh!.Vertices) yield return Vector3.Transform(v, m);
        }
    }

    [Theory]
    [MemberData(nameof(StartBuildings))]
    public void Each_circuit_opens_on_its_own_start_area_beside_the_line(int circuit, string building)
    {
        var path = Build(circuit);
        var design = Circuits.All[circuit];
        var area = Scene.FindNamed("Start Area")!;
        Assert.Equal(new[] { building, "Start Gantry" }, area.Transform.Children.Select(c => c.Entity.Name).ToArray());
        foreach (var other in Buildings)
            if (other != building) Assert.Null(Scene.FindNamed(other));

        // the building stands by the start line, off the road, and has vertex colours (it is drawn with the scenery)
        var line = path.PointAt(design.startLine);
        var verts = WorldVertices(area.Transform.GetChild(0).Entity).ToList();
        var middle = verts.Aggregate(Vector3.Zero, (a, v) => a + v) / verts.Count;
        Assert.InRange(Vector3.Distance(new Vector3(middle.X, 0, middle.Z), new Vector3(line.X, 0, line.Z)), 10, 60);
        Assert.All(area.GetComponentsInDescendants<MeshSource>(), s => Assert.Equal(s.Mesh!.Vertices.Length, s.Mesh.Colors.Length));
    }

    /// <summary>Scenery, start areas and billboard frames leave the road, the verges and the barriers free: nothing
    /// stands nearer the centreline than the barriers' outer face unless it spans high over the road.</summary>
    [Theory]
    [MemberData(nameof(StartBuildings))]
    public void Nothing_built_round_the_circuit_stands_on_the_track(int circuit, string _)
    {
        var path = Build(circuit);
        var design = Circuits.All[circuit];
        float clear = design.roadWidth / 2 + design.vergeWidth + 0.5f;
        var things = new List<Entity> { Scene.FindNamed("Start Area")!, Scene.FindNamed("Scenery")! };
        things.AddRange(Scene.FindAll<MeshSource>().Where(s => s.Entity.Name == "Frame").Select(s => s.Entity));
        int checkedVertices = 0;
        foreach (var thing in things)
            foreach (var v in WorldVertices(thing))
            {
                float nearest = float.MaxValue;
                int at = 0;
                for (int i = 0; i < path.Count; i++)
                {
                    var p = path.Point(i);
                    float d = new Vector2(p.X - v.X, p.Z - v.Z).Length();
                    if (d < nearest) { nearest = d; at = i; }
                }
                checkedVertices++;
                if (nearest < clear)
                    Assert.True(v.Y > path.Point(at).Y + 4.5f, $"{thing.Name} has a point {nearest:F1} m from the centreline at {v}");
            }
        Assert.True(checkedVertices > 1000);
    }

    /// <summary>Repeated things along the road draw together: billboard frames of one trim colour, every lamp mast and
    /// every barrel share one mesh each, so the renderer draws each group in one call.</summary>
    [Theory]
    [MemberData(nameof(EachCircuit))]
    public void Repeated_roadside_things_share_their_meshes(int circuit)
    {
        Build(circuit);
        var frames = Scene.FindAll<MeshSource>().Where(s => s.Entity.Name == "Frame").ToList();
        Assert.NotEmpty(frames);
        int colours = frames.Select(f => f.Mesh!.Colors.Distinct().Count() > 0 ? string.Join(",", f.Mesh.Colors.Distinct()) : "").Distinct().Count();
        Assert.Equal(colours, frames.Select(f => f.Mesh).Distinct().Count());
        foreach (var name in new[] { "Mast", "Barrel" })
        {
            var meshes = Scene.FindAll<MeshSource>().Where(s => s.Entity.Name == name).Select(s => s.Mesh).Distinct().ToList();
            Assert.True(meshes.Count <= 1, $"the {name.ToLowerInvariant()}s draw {meshes.Count} different meshes");
        }
    }

    public static readonly TheoryData<int> EachCircuit = new() { 0, 1, 2, 3 };

    /// <summary>Every scenery cell draws a coarse version of itself far off and into the shadow map: fewer triangles in
    /// the same place and of the same size, so the far view and the shadows keep their shapes.</summary>
    [Theory]
    [MemberData(nameof(EachCircuit))]
    public void Every_scenery_cell_has_a_coarse_version_of_the_same_size(int circuit)
    {
        Build(circuit);
        var cells = Scene.FindNamed("Scenery")!.GetComponentsInDescendants<MeshDrawer>();
        Assert.True(cells.Length > 1, "the scenery is drawn in cells");
        int fineTotal = 0, coarseTotal = 0, without = 0;
        foreach (var cell in cells)
        {
            var fine = cell.GetComponent<MeshSource>()!.Mesh!;
            fineTotal += fine.Triangles.Length;
            var coarse = cell.CoarseMesh;
            // a cell of boxes alone (a hangar's walls, say) has nothing to leave out
            if (coarse == null) { without++; coarseTotal += fine.Triangles.Length; continue; }
            Assert.True(coarse.Triangles.Length < fine.Triangles.Length, $"a cell's coarse version has {coarse.Triangles.Length / 3} of its {fine.Triangles.Length / 3} triangles");
            Assert.True(float.IsFinite(cell.CoarseDistance) && cell.CoarseDistance > 50);
            // a tree at a cell's edge, with fewer sides, reaches a few tenths of a metre less far
            var gap = Vector3.Abs(fine.Bounds.Size - coarse.Bounds.Size);
            Assert.True(Vector3.Distance(fine.Bounds.Center, coarse.Bounds.Center) < 0.5f, $"the coarse cell has moved by {Vector3.Distance(fine.Bounds.Center, coarse.Bounds.Center):F2} m");
            Assert.True(MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) < 1, $"the coarse cell is {coarse.Bounds.Size}, the cell {fine.Bounds.Size}");
            coarseTotal += coarse.Triangles.Length;
        }
        Assert.True(without * 5 <= cells.Length, $"{without} of {cells.Length} cells have no coarse version");
        Assert.True(coarseTotal < 0.8f * fineTotal, $"the coarse scenery keeps {coarseTotal * 100 / fineTotal} % of the triangles");
    }
}
