using System;
using System.IO;
using System.Numerics;
using Engine;
using SkiaSharp;
using TestSupport;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.Rendering;

/// <summary>Lights, cameras, targets, culling and batching on the offscreen GL device.</summary>
[Collection("GL")]
public class RenderFeatureTests
{
    static (int x, int y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreen(world);
        return ((int)s.X, (int)s.Y);
    }

    [Fact]
    public void Point_light_brightens_the_ground_within_its_range_only()
    {
        using var gl = new GlContext(96, 64);
        SceneLighting.AmbientIntensity = 0.2f;
        SceneLighting.ReflectionIntensity = 0;
        var cam = MakeCamera(new Vector3(0, 6, -6), Vector3.Zero);
        MakeObject(PrimitiveShape.Plane, Lit(Color.White), Vector3.Zero);
        var lamp = new Entity("Brake Light");
        lamp.Transform.Position = new Vector3(-2, 0.5f, 0);
        var light = lamp.AddComponent<Light>(l => { l.Color = Color.Red; l.Intensity = 2; l.Range = 2; });

        var img = gl.Frame();
        var near = Pixel(cam, new Vector3(-2, 0, 0));
        var far = Pixel(cam, new Vector3(2, 0, 0));
        var n = img[near.x, near.y]; var f = img[far.x, far.y];
        Assert.True(n.R > f.R + 60, $"under the light {n} should be far redder than out of its reach {f}");
        Assert.True(Math.Abs(n.G - f.G) < 8, $"a red light adds no green: {n} {f}");

        light.Intensity = 0;              // brake lights off
        img = gl.Frame();
        Assert.True(Math.Abs(img[near.x, near.y].R - f.R) < 8, $"with intensity 0 the spot is plain: {img[near.x, near.y]}");
    }

    [Fact]
    public void Cameras_switched_on_and_off_and_drawn_in_depth_order()
    {
        using var gl = new GlContext(32, 32);
        var a = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        a.BackgroundColor = Color.Red;
        var b = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        b.BackgroundColor = Color.Blue;
        b.Order = 1;                       // drawn after a, so it is what shows

        Assert.True(gl.Frame()[16, 16].B > 200);
        b.Enabled = false;
        Assert.True(gl.Frame()[16, 16].R > 200);
        a.Entity.SetActive(false);
        var none = gl.Frame()[16, 16];     // no camera: black
        Assert.True(none.R < 5 && none.G < 5 && none.B < 5, $"no camera leaves black, got {none}");
        b.Enabled = true;
        Assert.True(gl.Frame()[16, 16].B > 200);
    }

    [Fact]
    public void Camera_clearing_only_depth_draws_over_the_one_before()
    {
        using var gl = new GlContext(32, 32);
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero).BackgroundColor = Color.Green;
        var overlay = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.DepthOnly);
        overlay.Order = 1;
        overlay.VisibleLayers = 1 << 8;
        var cube = MakeObject(PrimitiveShape.Cube, Unlit(Color.Red), Vector3.Zero);
        cube.Layer = 8;
        var img = gl.Frame();
        Assert.True(img[16, 16].R > 200, $"the overlay camera draws its layer: {img[16, 16]}");
        Assert.True(img[1, 1].G > 200 && img[1, 1].R < 10, $"around it the first camera's green stays: {img[1, 1]}");
    }

    [Fact]
    public void Camera_with_a_target_texture_draws_there_not_to_the_window()
    {
        using var gl = new GlContext(32, 32);
        var rt = new RenderTarget(16, 16);
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        cam.BackgroundColor = Color.Green;
        cam.Target = rt;
        var window = gl.Frame();
        Assert.True(window[16, 16].G < 5, "the window gets nothing from a camera with a target");
        var px = new float[16 * 16 * 4];
        Graphics.Device.ReadTexture(rt.GetGpu(), 0, px);
        Assert.True(px[(8 * 16 + 8) * 4 + 1] > 0.7f && px[(8 * 16 + 8) * 4] < 0.05f, "the texture holds the green view");
    }

    [Fact]
    public void Off_screen_objects_are_culled_and_equal_objects_batch()
    {
        using var gl = new GlContext(32, 32);
        MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var m = Unlit(Color.White);
        for (int i = 0; i < 50; i++) MakeObject(PrimitiveShape.Cube, m, new Vector3(i % 10 - 5, i / 10 - 2, 0), new Vector3(0.3f, 0.3f, 0.3f));
        gl.Frame();
        double visibleDraws = RunStats.Values["drawCalls"], visibleTris = RunStats.Values["triangles"];
        // 50 cubes: one instanced call in the depth pass and one lit; plus the tonemap
        Assert.True(visibleDraws <= 4, $"50 equal cubes should batch, got {visibleDraws} draw calls");
        Assert.Equal(50 * 12 * 2, visibleTris);

        foreach (var r in Scene.FindAll<MeshDrawer>()) r.Transform.Position += new Vector3(0, 0, -30); // behind the camera
        gl.Frame();
        Assert.Equal(0, RunStats.Values["triangles"]);
    }

    [Fact]
    public void Glow_projector_tints_by_its_colour_and_blob_shadow_darkens()
    {
        using var gl = new GlContext(64, 64);
        new Entity("Sun").AddComponent<Light>(l => l.Kind = LightKind.Directional).Transform.Rotation = Maths.Euler(new Vector3(90, 0, 0));
        var cam = MakeCamera(new Vector3(0, 10, 0), Vector3.Zero, up: Vector3.UnitZ);
        MakeObject(PrimitiveShape.Plane, Lit(Color.Grey), Vector3.Zero);
        Projector Down(string name, Vector3 at)
        {
            var go = new Entity(name);
            go.Transform.Position = at;
            go.Transform.Rotation = Maths.Euler(new Vector3(90, 0, 0));
            return name == "Blob" ? go.AddComponent<BlobShadowProjector>(b => b.Size = new Vector3(2, 2, 2)) : go.AddComponent<Projector>(p => p.Size = new Vector3(2, 2, 2));
        }
        var neon = Down("Neon", new Vector3(-2, 1, 0));
        neon.Material = new Material(Shader.Find("Decal/Glow")!);
        neon.Material.SetColor("_Color", new Color(0, 0, 2, 1));
        Down("Blob", new Vector3(2, 1, 0));
        var img = gl.Frame();
        var glow = img[Pixel(cam, new Vector3(-2, 0, 0)).x, Pixel(cam, new Vector3(-2, 0, 0)).y];
        var dark = img[Pixel(cam, new Vector3(2, 0, 0)).x, Pixel(cam, new Vector3(2, 0, 0)).y];
        var plain = img[Pixel(cam, new Vector3(0, 0, 3)).x, Pixel(cam, new Vector3(0, 0, 3)).y];
        Assert.True(glow.B > plain.B + 25 && Math.Abs(glow.R - plain.R) < 8, $"blue glow {glow} over plain ground {plain}");
        Assert.True(dark.R < plain.R - 40, $"blob shadow {dark} darker than plain ground {plain}");

        neon.Material.SetColor("_Color", new Color(2, 0, 0, 1));   // a new neon colour shows next frame
        img = gl.Frame();
        glow = img[Pixel(cam, new Vector3(-2, 0, 0)).x, Pixel(cam, new Vector3(-2, 0, 0)).y];
        Assert.True(glow.R > plain.R + 25 && Math.Abs(glow.B - plain.B) < 8, $"red glow now: {glow}");
    }

    [Fact]
    public void Shader_that_does_not_compile_is_reported_and_skipped()
    {
        using var gl = new GlContext(32, 32);
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero).BackgroundColor = Color.Blue;
        var bad = Shader.FromText("Test/Broken", """
            #ifdef VERTEX
            void main() { gl_Position = vec4(0.0) }
            #endif
            #ifdef FRAGMENT
            out vec4 o; void main() { o = vec4(1.0); }
            #endif
            """);
        MakeObject(PrimitiveShape.Cube, new Material(bad), Vector3.Zero);
        LoggedErrors.Expect("Test/Broken");
        string? error = null;
        void Capture(LogLevel l, string msg) { if (l == LogLevel.Error && msg.Contains("Test/Broken")) error = msg; }
        Log.Written += Capture;
        try
        {
            var img = gl.Frame(2);
            Assert.True(img[16, 16].B > 200, "the frame still draws");
        }
        finally { Log.Written -= Capture; }
        Assert.NotNull(error);
        Assert.Contains("does not compile", error);
    }

    [Fact]
    public void Shipped_shaders_compile_on_the_device()
    {
        using var gl = new GlContext(16, 16);
        foreach (var name in new[] { "Lit", "Flat/Color", "Flat/Transparent", "VertexColor/Transparent", "Particles/Add",
                     "Particles/Blend", "Decal", "Decal/Glow", "Decal/Darken", "Sky", "Hidden/Tonemap",
                     "Hidden/ShadowCaster", "Hidden/DepthOnly", "Hidden/DeferredLighting", "Hidden/MotionVectors", "Hidden/CameraFog" })
            Shader.Find(name)!.CompileAll(); // throws with the driver's log
    }

    [Fact]
    public void Screenshot_is_the_final_frame_as_png()
    {
        using var gl = new GlContext(24, 16);
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero).BackgroundColor = Color.Red;
        gl.Frame();
        var path = Path.Combine(Path.GetTempPath(), $"shot-{Guid.NewGuid():N}.png");
        try
        {
            Graphics.SaveScreenshot(path);
            using var bmp = SKBitmap.Decode(path);
            Assert.Equal(24, bmp.Width);
            Assert.Equal(16, bmp.Height);
            Assert.True(bmp.GetPixel(3, 3).Red > 200);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(RenderingPath.Forward)]
    [InlineData(RenderingPath.Deferred)]
    public void Steady_frames_do_not_allocate(RenderingPath path)
    {
        using var gl = new GlContext(64, 64);
        var sun = new Entity("Sun");
        sun.Transform.Rotation = Maths.Euler(new Vector3(50, 30, 0));
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Shadows = LightShadows.Soft; });
        var cam = MakeCamera(new Vector3(0, 3, -8), Vector3.Zero, CameraClear.Sky);
        cam.RenderingPath = path;
        cam.WantsMotionVectors = true;
        cam.Entity.AddComponent<CameraFog>();
        var mover = MakeObject(PrimitiveShape.Cube, Lit(Color.Green), new Vector3(0, 1, -2));
        MakeObject(PrimitiveShape.Plane, Lit(Color.Grey), Vector3.Zero);
        var glass = new Material(Shader.Find("Lit")!) { Color = new Color(1, 1, 1, 0.5f), Transparency = TransparencyMode.Transparent };
        for (int i = 0; i < 20; i++) MakeObject(i % 3 == 0 ? PrimitiveShape.Sphere : PrimitiveShape.Cube, i % 4 == 0 ? glass : Lit(Color.Red), new Vector3(i % 5 - 2, 0.5f, i / 5));
        new Entity("Lamp").AddComponent<Light>(l => l.Range = 3);
        var smoke = new Entity("Smoke").AddComponent<ParticleEmitter>(p => p.Emission.Rate = 30);
        var decal = new Entity("Decal");
        decal.Transform.Rotation = Maths.Euler(new Vector3(90, 0, 0));
        decal.AddComponent<DecalProjector>(d => d.Material = DecalProjector.CreateDecalMaterial());
        new Entity("Blob").AddComponent<BlobShadowProjector>();

        gl.Frame(90); // warm up: particles at full count, every buffer at its size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            mover.Transform.Position += new Vector3(0.01f, 0, 0); // drawn in the motion vectors' object pass
            ForwardRenderer.PrepareFrame();
            ForwardRenderer.RenderFrame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(smoke.ParticleCount > 10, $"{smoke.ParticleCount} particles");
        Assert.True(RunStats.Values["drawCalls"] > 5, "the measured frames did draw");
        Assert.Equal(path, cam.ActualRenderingPath);
        Assert.True(allocated == 0, $"30 frames allocated {allocated} bytes");
    }
}
