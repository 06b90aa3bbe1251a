using System.Linq;
using System.Numerics;
using Content.Tracks;
using Engine;
using Xunit;

namespace Game.Tests.Content;

public class MeshDataTests
{
    /// <summary>A strip of <paramref name="quads"/> 10 m squares along +x.</summary>
    static MeshData Strip(int quads)
    {
        var m = new MeshData();
        for (int i = 0; i <= quads; i++)
        {
            m.Add(new Vector3(i * 10, 0, 0), Vector3.UnitY, new Vector2(i, 0));
            m.Add(new Vector3(i * 10, 0, 5), Vector3.UnitY, new Vector2(i, 1));
            if (i > 0) m.Quad(i * 2 - 2, i * 2, i * 2 + 1, i * 2 - 1);
        }
        return m;
    }

    [Fact]
    public void A_long_mesh_is_drawn_in_parts_but_collides_as_one()
    {
        World.Reset();
        var root = new Entity("Track").Transform;
        var strip = Strip(60); // 600 m: four cells of 150 m
        var go = strip.ToObject("Road", root, new Material(Shader.Find("Lit")!), "Road");

        Assert.Equal("Road", go.Tag);
        Assert.Equal(120, go.GetComponent<MeshCollider>()!.TriangleCount);
        Assert.Null(go.GetComponent<MeshDrawer>());
        var parts = go.GetComponentsInDescendants<MeshDrawer>();
        Assert.Equal(4, parts.Length);
        // every triangle drawn once, each part within its cell
        Assert.Equal(120, parts.Sum(r => r.GetComponent<MeshSource>()!.Mesh!.Triangles.Length / 3));
        foreach (var r in parts)
            Assert.True(r.GetComponent<MeshSource>()!.Mesh!.Bounds.Size.X <= MeshData.DrawCell + 10.01f);
    }

    [Fact]
    public void A_short_mesh_stays_one_object()
    {
        World.Reset();
        var go = Strip(3).ToObject("Start line", new Entity("Track").Transform, new Material(Shader.Find("Lit")!), solid: false);
        Assert.Equal(6, go.GetComponent<MeshSource>()!.Mesh!.Triangles.Length / 3);
        Assert.NotNull(go.GetComponent<MeshDrawer>());
        Assert.Null(go.GetComponent<MeshCollider>());
        Assert.Equal(0, go.Transform.ChildCount);
    }

    static float Area(MeshData m, int t) =>
        Vector3.Cross(m.vertices[m.triangles[t + 1]] - m.vertices[m.triangles[t]], m.vertices[m.triangles[t + 2]] - m.vertices[m.triangles[t]]).Length() / 2;

    /// <summary>A placed mesh leaves out the triangles that draw nothing (squeezed to a point) and, with a floor, those
    /// lying in or under it; everything else stays.</summary>
    [Fact]
    public void A_placed_mesh_leaves_out_only_what_nobody_sees()
    {
        static Vector3 Taper(Vector3 v) => new(v.X * (1 - v.Y) / 2, v.Y, v.Z * (1 - v.Y) / 2);
        var sides = Primitives.CreateCylinder(6);
        var open = new MeshData();
        var floored = new MeshData { Floor = 0 };
        foreach (var m in new[] { open, floored })
            m.Cylinder(sides, Vector3.Zero, new Vector3(2, 3, 2), Quaternion.Identity, Color.White, Taper);

        // a cone of six sides: its tip's half of every side quad and its flattened top are gone, its bottom stays
        // unless it lies in the floor
        Assert.Equal(12, open.triangles.Count / 3);
        Assert.Equal(6, floored.triangles.Count / 3);
        for (int t = 0; t < floored.triangles.Count; t += 3)
        {
            Assert.True(Area(floored, t) > 0.1f);
            Assert.True(floored.vertices[floored.triangles[t]].Y > 0 || floored.vertices[floored.triangles[t + 1]].Y > 0 ||
                        floored.vertices[floored.triangles[t + 2]].Y > 0);
        }
    }

    [Fact]
    public void A_coarse_version_is_split_into_the_same_cells()
    {
        World.Reset();
        var fine = Strip(60);
        // the same strip in 20 m quads
        var coarse = new MeshData();
        for (int i = 0; i <= 30; i++)
        {
            coarse.Add(new Vector3(i * 20, 0, 0), Vector3.UnitY, new Vector2(i, 0));
            coarse.Add(new Vector3(i * 20, 0, 5), Vector3.UnitY, new Vector2(i, 1));
            if (i > 0) coarse.Quad(i * 2 - 2, i * 2, i * 2 + 1, i * 2 - 1);
        }
        var go = fine.ToObject("Road", new Entity("Track").Transform, new Material(Shader.Find("Lit")!), coarse, 200, solid: false);
        var parts = go.GetComponentsInDescendants<MeshDrawer>();
        Assert.Equal(4, parts.Length);
        Assert.Equal(60, parts.Sum(r => r.CoarseMesh!.Triangles.Length / 3));
        foreach (var r in parts)
        {
            var near = r.GetComponent<MeshSource>()!.Mesh!.Bounds;
            var far = r.CoarseMesh!.Bounds;
            Assert.Equal(200, r.CoarseDistance);
            // each part's coarse share covers its own stretch, give or take one coarse quad
            Assert.InRange(far.Center.X, near.Center.X - 20, near.Center.X + 20);
        }
    }
}
