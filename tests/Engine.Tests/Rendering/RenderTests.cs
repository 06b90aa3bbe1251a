using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Pictures drawn on the offscreen GL device, checked pixel by pixel.</summary>
[Collection("GL")]
public class RenderTests
{
    internal static Camera MakeCamera(Vector3 pos, Vector3 lookAt, CameraClear clear = CameraClear.Color, Vector3? up = null)
    {
        var go = new Entity("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = pos;
        go.Transform.LookAt(lookAt, up ?? Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        cam.Clear = clear;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    internal static Entity MakeObject(PrimitiveShape type, Material mat, Vector3 pos, Vector3? scale = null)
    {
        var go = new Entity(type.ToString());
        go.Transform.Position = pos;
        if (scale != null) go.Transform.LocalScale = scale.Value;
        go.AddComponent<MeshSource>().Mesh = Primitives.Get(type);
        go.AddComponent<MeshDrawer>().Material = mat;
        return go;
    }

    internal static Material Unlit(Color c) => new(Shader.Find("Flat/Color")!) { Color = c };
    internal static Material Lit(Color c) => new(Shader.Find("Lit")!) { Color = c };

    static Light MakeSun(Vector3 towardsSun, float intensity = 1.5f, bool shadows = false)
    {
        var go = new Entity("Sun");
        go.Transform.Rotation = Maths.LookRotation(-towardsSun, Vector3.UnitY);
        var l = go.AddComponent<Light>();
        l.Kind = LightKind.Directional;
        l.Intensity = intensity;
        l.Shadows = shadows ? LightShadows.Soft : LightShadows.None;
        return l;
    }

    static (int x, int y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreen(world);
        return ((int)s.X, (int)s.Y);
    }

    static bool IsRed(Rgba8 c) => c.R > 200 && c.G < 30 && c.B < 30;

    [Fact]
    public void Red_unlit_cube_covers_the_expected_region()
    {
        using var gl = new GlContext(64, 64);
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        MakeObject(PrimitiveShape.Cube, Unlit(Color.Red), Vector3.Zero);
        var img = gl.Frame();

        // the front face (z = -0.5) seen from 4.5 m with a 60 degree view spans 32 +- 6 pixels
        Assert.True(IsRed(img[32, 32]), $"centre is {img[32, 32]}");
        Assert.True(IsRed(img[27, 27]) && IsRed(img[36, 36]), $"inner corners are {img[27, 27]} and {img[36, 36]}");
        foreach (var (x, y) in new[] { (32, 40), (32, 23), (23, 32), (40, 32), (2, 2), (61, 61) })
            Assert.True(img[x, y].R < 10, $"({x},{y}) should be background but is {img[x, y]}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.67f)]
    public void Scene_drawn_at_a_lower_render_scale_still_fills_the_window(float scale)
    {
        using var gl = new GlContext(64, 64);
        Graphics.RenderScale = scale;
        try
        {
            MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
            MakeObject(PrimitiveShape.Cube, Unlit(Color.Red), Vector3.Zero);
            var img = gl.Frame();
            int side = (int)MathF.Round(64 * scale);
            Assert.Equal((side, side), ForwardRenderer.windowImageSize);
            // the same picture as at full size, only softer at the cube's edges
            Assert.True(IsRed(img[32, 32]) && IsRed(img[28, 28]) && IsRed(img[35, 35]), $"inside is {img[28, 28]}, {img[32, 32]}, {img[35, 35]}");
            foreach (var (x, y) in new[] { (32, 42), (32, 21), (21, 32), (42, 32), (1, 1), (62, 62), (62, 1) })
                Assert.True(img[x, y].R < 10, $"({x},{y}) should be background but is {img[x, y]}");
        }
        finally { Graphics.RenderScale = 1f; }
    }

    [Fact]
    public void Face_towards_the_sun_is_brighter_and_the_shadow_falls_away_from_it()
    {
        using var gl = new GlContext(96, 96);
        SceneLighting.AmbientIntensity = 0.3f;
        var toSun = Vector3.Normalize(new Vector3(1, 1, 0));
        MakeSun(toSun, 1.5f, shadows: true);
        var cam = MakeCamera(new Vector3(5, 6, -7), new Vector3(0, 0.5f, 0));
        MakeObject(PrimitiveShape.Plane, Lit(Color.Grey), Vector3.Zero);
        MakeObject(PrimitiveShape.Cube, Lit(Color.White), new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        var img = gl.Frame();

        // the +x face looks at the sun; the -z face is edge-on to it
        var lit = Pixel(cam, new Vector3(0.5f, 1.2f, 0));
        var side = Pixel(cam, new Vector3(0, 1.2f, -0.5f));
        float litL = img.Luma(lit.x - 1, lit.y - 1, lit.x + 2, lit.y + 2);
        float sideL = img.Luma(side.x - 1, side.y - 1, side.x + 2, side.y + 2);
        Assert.True(litL > sideL + 40, $"sunny face {litL:0} should be much brighter than the side face {sideL:0}");

        // the box's shadow lies on the far side from the sun (towards -x), not on the sunny side
        var shadow = Pixel(cam, new Vector3(-1.5f, 0, -0.2f));
        var sunny = Pixel(cam, new Vector3(1.5f, 0, -0.2f));
        float shadowL = img.Luma(shadow.x - 1, shadow.y - 1, shadow.x + 2, shadow.y + 2);
        float sunnyL = img.Luma(sunny.x - 1, sunny.y - 1, sunny.x + 2, sunny.y + 2);
        Assert.True(sunnyL > shadowL + 30, $"ground in the sun {sunnyL:0} should be brighter than in the shadow {shadowL:0}");

        // ground that does not receive shadows stays lit there
        var ground = Scene.FindAll<MeshDrawer>()[0];
        ground.ReceiveShadows = false;
        img = gl.Frame();
        float notReceiving = img.Luma(shadow.x - 1, shadow.y - 1, shadow.x + 2, shadow.y + 2);
        Assert.True(MathF.Abs(notReceiving - sunnyL) < 12, $"not receiving shadows {notReceiving:0} should match the sunny ground {sunnyL:0}");
        ground.ReceiveShadows = true;

        // with shadows off the same spot is as bright as the sunny side
        SceneLighting.Sun = null;
        foreach (var l in Scene.FindAll<Light>()) l.Shadows = LightShadows.None;
        img = gl.Frame();
        float unshadowed = img.Luma(shadow.x - 1, shadow.y - 1, shadow.x + 2, shadow.y + 2);
        Assert.True(MathF.Abs(unshadowed - sunnyL) < 12, $"without shadows {unshadowed:0} should match the sunny ground {sunnyL:0}");
    }

    [Fact]
    public void Emission_above_one_stays_bright_after_tonemapping()
    {
        using var gl = new GlContext(48, 16);
        SceneLighting.AmbientIntensity = 0;
        SceneLighting.ReflectionIntensity = 0;
        var cam = MakeCamera(new Vector3(0, 0, -6), Vector3.Zero);
        float[] strengths = { 0.25f, 1f, 4f };
        for (int i = 0; i < 3; i++)
        {
            var m = Lit(Color.Black);
            m.SetColor("_EmissionColor", new Color(strengths[i], 0, 0, strengths[i])); // red times the strength, as a brake light
            MakeObject(PrimitiveShape.Cube, m, new Vector3((i - 1) * 1.6f, 0, 0));
        }
        var img = gl.Frame();
        var r = new byte[3];
        for (int i = 0; i < 3; i++)
        {
            var p = Pixel(cam, new Vector3((i - 1) * 1.6f, 0, -0.5f));
            r[i] = img[p.x, p.y].R;
            Assert.True(img[p.x, p.y].G < 10, $"emission {strengths[i]} should stay red: {img[p.x, p.y]}");
        }
        Assert.True(r[2] >= 245, $"HDR emission 4 should be nearly full red, got {r[2]}");
        Assert.True(r[2] > r[1] + 10 && r[1] > r[0] + 40, $"brightness should keep growing past 1: {r[0]}, {r[1]}, {r[2]}");
    }

    [Fact]
    public void Half_transparent_quad_blends_with_what_is_behind()
    {
        using var gl = new GlContext(64, 64);
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        MakeObject(PrimitiveShape.Quad, Unlit(Color.Red), new Vector3(0, 0, 2), new Vector3(20, 20, 1));
        var blue = new Material(Shader.Find("Flat/Transparent")!) { Color = new Color(0, 0, 1, 0.5f) };
        MakeObject(PrimitiveShape.Quad, blue, Vector3.Zero, new Vector3(1, 1, 1));
        var img = gl.Frame();

        var mid = img[32, 32];
        Assert.InRange(mid.R, 150, 225);
        Assert.InRange(mid.B, 150, 225);
        Assert.True(Math.Abs(mid.R - mid.B) < 12, $"half and half should be even: {mid}");
        Assert.True(IsRed(img[5, 5]), $"outside the quad only red shows: {img[5, 5]}");
    }

    [Fact]
    public void Vertex_alpha_of_a_mesh_rebuilt_each_frame_is_its_opacity()
    {
        using var gl = new GlContext(64, 32);
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        MakeObject(PrimitiveShape.Quad, Unlit(Color.White), new Vector3(0, 0, 2), new Vector3(20, 20, 1));
        var go = new Entity("Marks");
        var filter = go.AddComponent<MeshSource>();
        go.AddComponent<MeshDrawer>().Material = new Material(Shader.Find("VertexColor/Transparent")!);
        var mesh = filter.OwnMesh; // a new empty mesh of this object's own
        mesh.MarkDynamic();

        void Rebuild(float left, float right)
        {
            // two quads side by side, black, with their own opacity
            mesh.Clear();
            mesh.Vertices = new[]
            {
                new Vector3(-2, -1, 0), new Vector3(-2, 1, 0), new Vector3(0, 1, 0), new Vector3(0, -1, 0),
                new Vector3(0, -1, 0), new Vector3(0, 1, 0), new Vector3(2, 1, 0), new Vector3(2, -1, 0),
            };
            mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 };
            var a = new Color(0, 0, 0, left); var b = new Color(0, 0, 0, right);
            mesh.Colors = new[] { a, a, a, a, b, b, b, b };
        }

        Rebuild(0.2f, 1f);
        var img = gl.Frame();
        var l = Pixel(cam, new Vector3(-1, 0, 0)); var r = Pixel(cam, new Vector3(1, 0, 0));
        // the marks are lit, so black still shows a little of the sky's reflection
        Assert.True(img[r.x, r.y].R < 30, $"opaque black mark: {img[r.x, r.y]}");
        Assert.InRange(img[l.x, l.y].R, 150, 225);

        Rebuild(1f, 0f);
        img = gl.Frame();
        Assert.True(img[l.x, l.y].R < 30, $"rebuilt mark should now be opaque: {img[l.x, l.y]}");
        Assert.True(img[r.x, r.y].R > 220, $"a mark of alpha 0 leaves the background: {img[r.x, r.y]}");
    }

    [Fact]
    public void Per_renderer_copy_changes_one_object_and_not_its_twin()
    {
        using var gl = new GlContext(64, 32);
        var cam = MakeCamera(new Vector3(0, 0, -6), Vector3.Zero);
        var shared = Unlit(Color.White);
        var a = MakeObject(PrimitiveShape.Cube, shared, new Vector3(-1.5f, 0, 0)).GetComponent<MeshDrawer>()!;
        var b = MakeObject(PrimitiveShape.Cube, shared, new Vector3(1.5f, 0, 0)).GetComponent<MeshDrawer>()!;
        var pa = Pixel(cam, new Vector3(-1.5f, 0, -0.5f));
        var pb = Pixel(cam, new Vector3(1.5f, 0, -0.5f));

        a.OwnMaterial!.Color = Color.Green;      // a's own copy
        var img = gl.Frame();
        Assert.True(img[pa.x, pa.y].G > 200 && img[pa.x, pa.y].R < 20, $"a shows its copy: {img[pa.x, pa.y]}");
        Assert.True(img[pb.x, pb.y].R > 200 && img[pb.x, pb.y].G > 200, $"b keeps the shared white: {img[pb.x, pb.y]}");

        shared.Color = Color.Blue;            // reaches b, not a's copy
        img = gl.Frame();
        Assert.True(img[pb.x, pb.y].B > 200 && img[pb.x, pb.y].R < 20, $"b follows the shared material: {img[pb.x, pb.y]}");
        Assert.True(img[pa.x, pa.y].G > 200 && img[pa.x, pa.y].B < 20, $"a keeps its copy: {img[pa.x, pa.y]}");
    }

    [Fact]
    public void Decal_shows_its_texture_on_the_ground()
    {
        using var gl = new GlContext(64, 64);
        MakeSun(Vector3.UnitY, 1f);
        var cam = MakeCamera(new Vector3(0, 10, 0), Vector3.Zero, up: Vector3.UnitZ); // looking down, +x right, +z up
        MakeObject(PrimitiveShape.Plane, Lit(Color.Grey), Vector3.Zero);

        // left half red, right half green, a transparent bottom row band
        var tex = new Texture(8, 8) { Filter = FilterMode.Point, Wrap = TextureWrap.Clamp };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                tex.SetPixel(x, y, y < 2 ? new Color(0, 0, 0, 0) : x < 4 ? Color.Red : Color.Green);
        tex.Apply();
        var decal = new Entity("Decal");
        decal.Transform.Position = new Vector3(0, 1, 0);
        decal.Transform.Rotation = Maths.Euler(new Vector3(90, 0, 0)); // projecting straight down
        var mat = DecalProjector.CreateDecalMaterial();
        mat.MainTexture = tex;
        decal.AddComponent<DecalProjector>(d => { d.Material = mat; d.Size = new Vector3(4, 4, 2); });

        var img = gl.Frame();
        var left = Pixel(cam, new Vector3(-1, 0, 0.5f));
        var right = Pixel(cam, new Vector3(1, 0, 0.5f));
        var clear = Pixel(cam, new Vector3(-1, 0, -1.7f));   // in the transparent band
        var l = img[left.x, left.y]; var r = img[right.x, right.y];
        Assert.True(l.R > l.G + 100 && l.R > l.B + 100, $"left of the decal is red: {l}");
        Assert.True(r.G > r.R + 100 && r.G > r.B + 100, $"right of the decal is green: {r}");
        var withDecal = img[clear.x, clear.y];

        // switching the projector off leaves the bare ground, which the transparent band did not touch
        decal.GetComponent<DecalProjector>()!.Enabled = false;
        img = gl.Frame();
        var bare = img[left.x, left.y];
        Assert.True(Math.Abs(bare.R - bare.G) < 12 && Math.Abs(bare.G - bare.B) < 12, $"disabled decal leaves grey ground: {bare}");
        var c = img[clear.x, clear.y];
        Assert.True(Math.Abs(c.R - withDecal.R) <= 2 && Math.Abs(c.G - withDecal.G) <= 2 && Math.Abs(c.B - withDecal.B) <= 2,
            $"the transparent part of the decal leaves the ground as it was: {withDecal} vs {c}");
    }
}
