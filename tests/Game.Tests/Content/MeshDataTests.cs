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
}
