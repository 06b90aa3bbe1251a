using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// A mesh drawer's coarse stand-in: drawn beyond its distance and into the sun's shadow map, the full mesh near;
/// objects sharing a mesh and a material draw in one instanced call. Read from the device's per-frame counters.
/// </summary>
[Collection("GL")]
public class CoarseMeshTests
{
    static readonly Mesh Fine = Primitives.Get(PrimitiveShape.Sphere);
    static readonly Mesh Coarse = Primitives.Get(PrimitiveShape.Cube);
    static int FineTriangles => Fine.Triangles.Length / 3;
    static int CoarseTriangles => Coarse.Triangles.Length / 3;

    static MeshDrawer Place(Vector3 at, Material material, Mesh? coarse, float coarseDistance = 10f)
    {
        var go = new Entity("Ball");
        go.Transform.Position = at;
        go.AddComponent<MeshSource>().Mesh = Fine;
        return go.AddComponent<MeshDrawer>(d =>
        {
            d.Material = material;
            d.CoarseMesh = coarse;
            d.CoarseDistance = coarseDistance;
        });
    }

    static void Sun()
    {
        var go = new Entity("Sun");
        go.Transform.Rotation = Maths.LookRotation(-Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)), Vector3.UnitY);
        go.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.5f; l.Shadows = LightShadows.Hard; });
    }

    static long TrianglesOfOneFrame(GlContext gl)
    {
        gl.Frame();
        return gl.device.Triangles;
    }

    [Theory]
    [InlineData(0f, false)]   // near: the full mesh
    [InlineData(30f, true)]   // beyond the coarse distance: the stand-in
    public void The_view_draws_the_full_mesh_near_and_the_coarse_one_beyond_its_distance(float away, bool coarseExpected)
    {
        using var gl = new GlContext(64, 64);
        RenderTests.MakeCamera(new Vector3(0, 0, -5), new Vector3(0, 0, away));
        var drawer = Place(new Vector3(0, 0, away), RenderTests.Unlit(Color.Red), null);
        long plain = TrianglesOfOneFrame(gl);
        Assert.True(plain > 0 && plain % FineTriangles == 0, $"{plain} triangles drawn for a ball of {FineTriangles}");
        long passes = plain / FineTriangles;

        drawer.CoarseMesh = Coarse;
        long drawn = TrianglesOfOneFrame(gl);
        Assert.Equal(passes * (coarseExpected ? CoarseTriangles : FineTriangles), drawn);
    }

    [Fact]
    public void The_shadow_map_draws_the_coarse_mesh_even_near_the_camera()
    {
        using var gl = new GlContext(64, 64);
        Sun();
        RenderTests.MakeCamera(new Vector3(0, 2, -5), Vector3.Zero);
        var drawer = Place(Vector3.Zero, RenderTests.Lit(Color.White), null);
        long plain = TrianglesOfOneFrame(gl);

        drawer.CoarseMesh = Coarse;
        long withCoarse = TrianglesOfOneFrame(gl);
        // the view passes still draw the ball; only the caster became the box
        Assert.Equal(plain - FineTriangles + CoarseTriangles, withCoarse);

        drawer.CastShadows = ShadowCasting.Off;
        Assert.Equal(plain - FineTriangles, TrianglesOfOneFrame(gl));
    }

    [Fact]
    public void Objects_sharing_a_mesh_and_material_draw_in_one_call_and_far_stand_ins_join_the_box_run()
    {
        using var gl = new GlContext(64, 64);
        RenderTests.MakeCamera(new Vector3(0, 0, -5), new Vector3(0, 0, 40));
        var red = RenderTests.Unlit(Color.Red);
        Place(new Vector3(-0.5f, 0, 40), red, Coarse);
        gl.Frame();
        int one = gl.device.DrawCalls;

        // a second far ball and a real box of the same material: all three draw the box mesh in one run
        Place(new Vector3(0.5f, 0, 40), red, Coarse);
        RenderTests.MakeObject(PrimitiveShape.Cube, red, new Vector3(0, 1, 40));
        gl.Frame();
        Assert.Equal(one, gl.device.DrawCalls);
        Assert.True(gl.device.Triangles % (3 * CoarseTriangles) == 0, $"{gl.device.Triangles} triangles is not a multiple of three boxes");
    }

    [Fact]
    public void A_tiny_caster_far_from_the_camera_throws_no_shadow()
    {
        using var gl = new GlContext(64, 64);
        Sun();
        RenderTests.MakeCamera(new Vector3(0, 2, -5), new Vector3(0, 0, 30));
        // a 2 cm ball at 35 m: its shadow would be far smaller than a texel of the sun's map
        var tiny = Place(new Vector3(0, 0, 30), RenderTests.Lit(Color.White), null);
        tiny.Transform.LocalScale = new Vector3(0.02f);
        long withTiny = TrianglesOfOneFrame(gl);
        tiny.CastShadows = ShadowCasting.Off;
        Assert.Equal(withTiny, TrianglesOfOneFrame(gl));

        // the same ball a metre wide does cast
        tiny.Transform.LocalScale = Vector3.One;
        tiny.CastShadows = ShadowCasting.On;
        long big = TrianglesOfOneFrame(gl);
        tiny.CastShadows = ShadowCasting.Off;
        Assert.Equal(big - FineTriangles, TrianglesOfOneFrame(gl));
    }
}
