using System;
using System.IO;
using System.Numerics;
using Engine;
using SkiaSharp;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.Rendering;

/// <summary>Lights, cameras, targets, culling and batching on the offscreen GL device.</summary>
[Collection("GL")]
public class RenderFeatureTests
{
    static (int x, int y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }

    [Fact]
    public void Point_light_brightens_the_ground_within_its_range_only()
    {
        using var gl = new GlContext(96, 64);
        RenderSettings.ambientIntensity = 0.2f;
        RenderSettings.reflectionIntensity = 0;
        var cam = MakeCamera(new Vector3(0, 6, -6), Vector3.Zero);
        MakeObject(PrimitiveType.Plane, Lit(Color.white), Vector3.Zero);
        var lamp = new GameObject("Brake Light");
        lamp.transform.position = new Vector3(-2, 0.5f, 0);
        var light = lamp.AddComponent<Light>(l => { l.color = Color.red; l.intensity = 2; l.range = 2; });

        var img = gl.Frame();
        var near = Pixel(cam, new Vector3(-2, 0, 0));
        var far = Pixel(cam, new Vector3(2, 0, 0));
        var n = img[near.x, near.y]; var f = img[far.x, far.y];
        Assert.True(n.r > f.r + 60, $"under the light {n} should be far redder than out of its reach {f}");
        Assert.True(Math.Abs(n.g - f.g) < 8, $"a red light adds no green: {n} {f}");

        light.intensity = 0;              // brake lights off
        img = gl.Frame();
        Assert.True(Math.Abs(img[near.x, near.y].r - f.r) < 8, $"with intensity 0 the spot is plain: {img[near.x, near.y]}");
    }

    [Fact]
    public void Cameras_switched_on_and_off_and_drawn_in_depth_order()
    {
        using var gl = new GlContext(32, 32);
        var a = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        a.backgroundColor = Color.red;
        var b = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        b.backgroundColor = Color.blue;
        b.depth = 1;                       // drawn after a, so it is what shows

        Assert.True(gl.Frame()[16, 16].b > 200);
        b.enabled = false;
        Assert.True(gl.Frame()[16, 16].r > 200);
        a.gameObject.SetActive(false);
        var none = gl.Frame()[16, 16];     // no camera: black
        Assert.True(none.r < 5 && none.g < 5 && none.b < 5, $"no camera leaves black, got {none}");
        b.enabled = true;
        Assert.True(gl.Frame()[16, 16].b > 200);
    }

    [Fact]
    public void Camera_clearing_only_depth_draws_over_the_one_before()
    {
        using var gl = new GlContext(32, 32);
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero).backgroundColor = Color.green;
        var overlay = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClearFlags.Depth);
        overlay.depth = 1;
        overlay.cullingMask = 1 << 8;
        var cube = MakeObject(PrimitiveType.Cube, Unlit(Color.red), Vector3.Zero);
        cube.layer = 8;
        var img = gl.Frame();
        Assert.True(img[16, 16].r > 200, $"the overlay camera draws its layer: {img[16, 16]}");
        Assert.True(img[1, 1].g > 200 && img[1, 1].r < 10, $"around it the first camera's green stays: {img[1, 1]}");
    }

    [Fact]
    public void Camera_with_a_target_texture_draws_there_not_to_the_window()
    {
        using var gl = new GlContext(32, 32);
        var rt = new RenderTexture(16, 16);
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        cam.backgroundColor = Color.green;
        cam.targetTexture = rt;
        var window = gl.Frame();
        Assert.True(window[16, 16].g < 5, "the window gets nothing from a camera with a target");
        var px = new float[16 * 16 * 4];
        Graphics.device.ReadTexture(rt.GetGpu(), 0, px);
        Assert.True(px[(8 * 16 + 8) * 4 + 1] > 0.7f && px[(8 * 16 + 8) * 4] < 0.05f, "the texture holds the green view");
    }

    [Fact]
    public void Off_screen_objects_are_culled_and_equal_objects_batch()
    {
        using var gl = new GlContext(32, 32);
        MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var m = Unlit(Color.white);
        for (int i = 0; i < 50; i++) MakeObject(PrimitiveType.Cube, m, new Vector3(i % 10 - 5, i / 10 - 2, 0), new Vector3(0.3f, 0.3f, 0.3f));
        gl.Frame();
        double visibleDraws = RunStats.Values["drawCalls"], visibleTris = RunStats.Values["triangles"];
        // 50 cubes: one instanced call in the depth pass and one lit; plus the tonemap
        Assert.True(visibleDraws <= 4, $"50 equal cubes should batch, got {visibleDraws} draw calls");
        Assert.Equal(50 * 12 * 2, visibleTris);

        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>()) r.transform.position += new Vector3(0, 0, -30); // behind the camera
        gl.Frame();
        Assert.Equal(0, RunStats.Values["triangles"]);
    }

    [Fact]
    public void Glow_projector_tints_by_its_colour_and_blob_shadow_darkens()
    {
        using var gl = new GlContext(64, 64);
        new GameObject("Sun").AddComponent<Light>(l => l.type = LightType.Directional).transform.rotation = Maths.Euler(new Vector3(90, 0, 0));
        var cam = MakeCamera(new Vector3(0, 10, 0), Vector3.Zero, up: Vector3.UnitZ);
        MakeObject(PrimitiveType.Plane, Lit(Color.grey), Vector3.Zero);
        Projector Down(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            go.transform.rotation = Maths.Euler(new Vector3(90, 0, 0));
            return name == "Blob" ? go.AddComponent<BlobShadowProjector>(b => b.size = new Vector3(2, 2, 2)) : go.AddComponent<Projector>(p => p.size = new Vector3(2, 2, 2));
        }
        var neon = Down("Neon", new Vector3(-2, 1, 0));
        neon.material = new Material(Shader.Find("Projector/Light")!);
        neon.material.SetColor("_Color", new Color(0, 0, 2, 1));
        Down("Blob", new Vector3(2, 1, 0));
        var img = gl.Frame();
        var glow = img[Pixel(cam, new Vector3(-2, 0, 0)).x, Pixel(cam, new Vector3(-2, 0, 0)).y];
        var dark = img[Pixel(cam, new Vector3(2, 0, 0)).x, Pixel(cam, new Vector3(2, 0, 0)).y];
        var plain = img[Pixel(cam, new Vector3(0, 0, 3)).x, Pixel(cam, new Vector3(0, 0, 3)).y];
        Assert.True(glow.b > plain.b + 25 && Math.Abs(glow.r - plain.r) < 8, $"blue glow {glow} over plain ground {plain}");
        Assert.True(dark.r < plain.r - 40, $"blob shadow {dark} darker than plain ground {plain}");

        neon.material.SetColor("_Color", new Color(2, 0, 0, 1));   // a new neon colour shows next frame
        img = gl.Frame();
        glow = img[Pixel(cam, new Vector3(-2, 0, 0)).x, Pixel(cam, new Vector3(-2, 0, 0)).y];
        Assert.True(glow.r > plain.r + 25 && Math.Abs(glow.b - plain.b) < 8, $"red glow now: {glow}");
    }

    [Fact]
    public void Shader_that_does_not_compile_is_reported_and_skipped()
    {
        using var gl = new GlContext(32, 32);
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero).backgroundColor = Color.blue;
        var bad = Shader.FromText("Test/Broken", """
            #ifdef VERTEX
            void main() { gl_Position = vec4(0.0) }
            #endif
            #ifdef FRAGMENT
            out vec4 o; void main() { o = vec4(1.0); }
            #endif
            """);
        MakeObject(PrimitiveType.Cube, new Material(bad), Vector3.Zero);
        string? error = null;
        void Capture(LogLevel l, string msg) { if (l == LogLevel.Error && msg.Contains("Test/Broken")) error = msg; }
        Log.Written += Capture;
        try
        {
            var img = gl.Frame(2);
            Assert.True(img[16, 16].b > 200, "the frame still draws");
        }
        finally { Log.Written -= Capture; }
        Assert.NotNull(error);
        Assert.Contains("does not compile", error);
    }

    [Fact]
    public void Shipped_shaders_compile_on_the_device()
    {
        using var gl = new GlContext(16, 16);
        foreach (var name in new[] { "Standard", "Unlit/Color", "Unlit/Transparent", "Transparent/VertexLit", "Particles/Additive",
                     "Particles/Alpha Blended", "Decal", "Projector/Light", "Projector/Multiply", "Skybox/Procedural", "Hidden/Tonemap",
                     "Hidden/ShadowCaster", "Hidden/DepthOnly" })
            Shader.Find(name)!.CompileAll(); // throws with the driver's log
    }

    [Fact]
    public void Screenshot_is_the_final_frame_as_png()
    {
        using var gl = new GlContext(24, 16);
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero).backgroundColor = Color.red;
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

    [Fact]
    public void Steady_frames_do_not_allocate()
    {
        using var gl = new GlContext(64, 64);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Maths.Euler(new Vector3(50, 30, 0));
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.shadows = LightShadows.Soft; });
        MakeCamera(new Vector3(0, 3, -8), Vector3.Zero, CameraClearFlags.Skybox);
        MakeObject(PrimitiveType.Plane, Lit(Color.grey), Vector3.Zero);
        var glass = new Material(Shader.Find("Standard")!) { color = new Color(1, 1, 1, 0.5f), transparencyMode = TransparencyMode.Transparent };
        for (int i = 0; i < 20; i++) MakeObject(i % 3 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cube, i % 4 == 0 ? glass : Lit(Color.red), new Vector3(i % 5 - 2, 0.5f, i / 5));
        new GameObject("Lamp").AddComponent<Light>(l => l.range = 3);
        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>(p => p.emission.rateOverTime = 30);
        var decal = new GameObject("Decal");
        decal.transform.rotation = Maths.Euler(new Vector3(90, 0, 0));
        decal.AddComponent<DecalProjector>(d => d.material = DecalProjector.CreateDecalMaterial());
        new GameObject("Blob").AddComponent<BlobShadowProjector>();

        gl.Frame(90); // warm up: particles at full count, every buffer at its size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) { ForwardRenderer.PrepareFrame(); ForwardRenderer.RenderFrame(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(smoke.particleCount > 10, $"{smoke.particleCount} particles");
        Assert.True(RunStats.Values["drawCalls"] > 5, "the measured frames did draw");
        Assert.True(allocated == 0, $"30 frames allocated {allocated} bytes");
    }
}
