using System;
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.Rendering;

/// <summary>The deferred path: the same image as forward, its G-buffer, and the fallback where it cannot run.</summary>
[Collection("GL")]
public class DeferredTests
{
    /// <summary>Reads the camera's textures at the stage before transparent objects (floats, bottom row first).</summary>
    internal sealed class Grab : ICameraPass
    {
        public RenderingPath Path;
        public int Width, Height;
        public float[]? Albedo, Specular, Normal, Emission, EnvSpecular, Motion;
        public bool DepthValid;
        public Matrix4x4 ViewProjection, PreviousViewProjection;

        public void Render(CameraFrame f)
        {
            Path = f.Path;
            Width = f.Width;
            Height = f.Height;
            DepthValid = f.Depth.Valid;
            ViewProjection = f.ViewProjection;
            PreviousViewProjection = f.PreviousViewProjection;
            Albedo = Read(f, f.GBufferAlbedo);
            Specular = Read(f, f.GBufferSpecular);
            Normal = Read(f, f.GBufferNormal);
            Emission = Read(f, f.GBufferEmission);
            EnvSpecular = Read(f, f.EnvironmentSpecular);
            Motion = Read(f, f.MotionVectors);
        }

        static float[]? Read(CameraFrame f, GpuTexture t)
        {
            if (!t.Valid) return null;
            var px = new float[f.Width * f.Height * 4];
            f.Device.ReadTexture(t, 0, px);
            return px;
        }

        public Vector4 At(float[] px, int x, int y)
        {
            int i = (y * Width + x) * 4;
            return new Vector4(px[i], px[i + 1], px[i + 2], px[i + 3]);
        }
    }

    static Light Sun(Vector3 towardsSun, bool shadows)
    {
        var go = new Entity("Sun");
        go.Transform.Rotation = Maths.LookRotation(-towardsSun, Vector3.UnitY);
        var l = go.AddComponent<Light>();
        l.Kind = LightKind.Directional;
        l.Intensity = 1.2f;
        l.Shadows = shadows ? LightShadows.Soft : LightShadows.None;
        return l;
    }

    static Material Lit(Color c, float metal = 0, float smooth = 0.5f)
    {
        var m = RenderTests.Lit(c);
        m.SetFloat("_Metalness", metal);
        m.SetFloat("_Smoothness", smooth);
        return m;
    }

    /// <summary>A floor with a shadow, a matte cube, a shiny metal sphere (sky reflection), an emissive cube, a point
    /// light, an unlit cube (a shader without a G-buffer pass), and what draws after the opaque objects: a decal on the
    /// floor, a glass cube and the sky.</summary>
    static Camera LitScene()
    {
        SceneLighting.AmbientIntensity = 0.4f;
        SceneLighting.ReflectionIntensity = 1f;
        var cam = MakeCamera(new Vector3(0, 3, -6), new Vector3(0, 0.5f, 0), CameraClear.Sky);
        Sun(new Vector3(0.4f, 1f, -0.3f), shadows: true);
        MakeObject(PrimitiveShape.Plane, Lit(new Color(0.6f, 0.6f, 0.55f)), Vector3.Zero, new Vector3(2, 1, 2));
        MakeObject(PrimitiveShape.Cube, Lit(new Color(0.8f, 0.2f, 0.1f)), new Vector3(-1.2f, 0.5f, 0));
        MakeObject(PrimitiveShape.Sphere, Lit(new Color(0.9f, 0.9f, 0.95f), metal: 1, smooth: 0.9f), new Vector3(1.2f, 0.6f, 0), new Vector3(1.2f));
        var glow = Lit(Color.Black);
        glow.SetColor("_EmissionColor", new Color(0.2f, 1.5f, 0.4f));
        MakeObject(PrimitiveShape.Cube, glow, new Vector3(0, 0.3f, -1.5f), new Vector3(0.6f));
        MakeObject(PrimitiveShape.Cube, Unlit(new Color(0.1f, 0.3f, 0.9f)), new Vector3(0, 0.4f, 1.6f), new Vector3(0.8f));
        var lamp = new Entity("Lamp");
        lamp.Transform.Position = new Vector3(-0.3f, 0.6f, -0.6f);
        var point = lamp.AddComponent<Light>();
        point.Color = new Color(1f, 0.8f, 0.3f);
        point.Intensity = 3f;
        point.Range = 3f;
        var glass = new Material(Shader.Find("Flat/Transparent")!) { Color = new Color(1f, 1f, 0.2f, 0.5f) };
        MakeObject(PrimitiveShape.Cube, glass, new Vector3(0.9f, 0.5f, -1.6f), new Vector3(0.5f));
        var decal = new Entity("Decal");
        decal.Transform.Position = new Vector3(-0.6f, 0, -2.2f);
        decal.Transform.Rotation = Maths.Euler(new Vector3(90, 0, 0));
        var paint = DecalProjector.CreateDecalMaterial();
        paint.Color = new Color(0.9f, 0.1f, 0.8f);
        decal.AddComponent<DecalProjector>(d => d.Material = paint);
        return cam;
    }

    [Fact]
    public void Forward_and_deferred_draw_the_same_lit_scene()
    {
        using var gl = new GlContext(96, 64);
        var cam = LitScene();
        var forward = gl.Frame(2);
        cam.RenderingPath = RenderingPath.Deferred;
        Assert.Equal(RenderingPath.Deferred, cam.ActualRenderingPath);
        var grab = new Grab();
        cam.AddPass(CameraStage.BeforeTransparent, grab);
        var deferred = gl.Frame(2);
        if (Environment.GetEnvironmentVariable("RENDER_TEST_IMAGES") is { Length: > 0 } dir)
        {
            forward.Save(System.IO.Path.Combine(dir, "lit-forward.png"));
            deferred.Save(System.IO.Path.Combine(dir, "lit-deferred.png"));
        }
        Assert.Equal(RenderingPath.Deferred, grab.Path);

        int worst = 0, lit = 0;
        double sum = 0;
        for (int y = 0; y < forward.height; y++)
            for (int x = 0; x < forward.width; x++)
            {
                Rgba8 a = forward[x, y], b = deferred[x, y];
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                sum += d;
                if (grab.Emission != null && grab.At(grab.Emission, x, y).W > 0.5f) lit++;
            }
        Assert.True(lit > forward.width * forward.height / 4, $"the G-buffer holds the scene's surfaces ({lit} pixels)");
        // per-pixel lighting of what the forward path interpolates per vertex (ambient, shadow coordinates) differs a little
        Assert.True(sum / (forward.width * forward.height) < 1, $"mean difference {sum / (forward.width * forward.height):0.00} of 255");
        Assert.True(worst <= 8, $"largest difference {worst} of 255");
        // the scene is lit, shadowed and reflective, not a flat image that would match anyway
        Assert.True(forward.Luma(0, 0, forward.width, forward.height) > 40);
    }

    [Fact]
    public void A_deferred_camera_drawn_over_another_keeps_what_the_first_drew_where_it_has_nothing()
    {
        using var gl = new GlContext(48, 32);
        var back = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.Color);
        back.VisibleLayers = 1 << 1;
        var front = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.None);
        front.Order = 1;
        front.VisibleLayers = 1 << 2;
        front.RenderingPath = RenderingPath.Deferred;
        MakeObject(PrimitiveShape.Cube, Unlit(Color.Red), new Vector3(-1.5f, 0, 0)).Layer = 1;
        MakeObject(PrimitiveShape.Cube, Lit(Color.Green), new Vector3(1.5f, 0, 0)).Layer = 2;

        var img = gl.Frame();
        var left = back.WorldToScreen(new Vector3(-1.5f, 0, -0.5f));
        var right = back.WorldToScreen(new Vector3(1.5f, 0, -0.5f));
        Rgba8 l = img[(int)left.X, (int)left.Y], r = img[(int)right.X, (int)right.Y];
        Assert.True(l.R > 200 && l.G < 30, $"the first camera's red cube stays under the second: {l}");
        Assert.True(r.G > 60 && r.R < 30, $"the second camera's lit cube: {r}");
    }

    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(1f, 0.3f)]
    public void The_gbuffer_holds_colour_normal_and_smoothness_of_a_known_object(float metal, float smooth)
    {
        using var gl = new GlContext(32, 32);
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.Color);
        cam.RenderingPath = RenderingPath.Deferred;
        var mat = Lit(new Color(1f, 0f, 0f), metal, smooth);
        mat.SetColor("_EmissionColor", new Color(0f, 0f, 2f));
        MakeObject(PrimitiveShape.Cube, mat, Vector3.Zero);
        var grab = new Grab();
        cam.AddPass(CameraStage.BeforeTransparent, grab);
        gl.Frame();

        Assert.Equal(RenderingPath.Deferred, grab.Path);
        Assert.True(grab.DepthValid);
        Assert.NotNull(grab.EnvSpecular);
        // the cube's face towards the camera, at the centre of the image
        var albedo = grab.At(grab.Albedo!, 16, 16);
        var spec = grab.At(grab.Specular!, 16, 16);
        var normal = grab.At(grab.Normal!, 16, 16);
        var emission = grab.At(grab.Emission!, 16, 16);
        var diffuse = new Vector3(1 - metal, 0, 0);
        var specular = metal > 0 ? new Vector3(1, 0, 0) : new Vector3(0.04f);
        Assert.True(Vector3.Distance(new Vector3(albedo.X, albedo.Y, albedo.Z), diffuse) < 0.02f, $"diffuse colour {albedo}");
        Assert.Equal(1f, albedo.W, 0.01f); // occlusion
        Assert.True(Vector3.Distance(new Vector3(spec.X, spec.Y, spec.Z), specular) < 0.02f, $"specular colour {spec}");
        Assert.Equal(smooth, spec.W, 0.01f);
        var n = new Vector3(normal.X, normal.Y, normal.Z) * 2 - Vector3.One;
        Assert.True(Vector3.Distance(n, -Vector3.UnitZ) < 0.02f, $"world normal {n} faces the camera");
        Assert.True(Math.Abs(emission.Z - 2f) < 0.02f && emission.X < 0.01f, $"emission {emission}");
        // nothing drawn in the corner
        Assert.Equal(0f, grab.At(grab.Emission!, 1, 1).W);
    }

    [Fact]
    public void A_camera_asking_for_deferred_draws_forward_on_a_device_without_it()
    {
        using var gl = new GlContext(32, 32);
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.Color);
        MakeObject(PrimitiveShape.Cube, Lit(Color.Red), Vector3.Zero);
        var grab = new Grab();
        cam.AddPass(CameraStage.BeforeTransparent, grab);
        cam.RenderingPath = RenderingPath.Deferred;
        gl.device.Capabilities = gl.device.Capabilities with { DeferredShading = false };

        var img = gl.Frame();
        Assert.Equal(RenderingPath.Deferred, cam.RenderingPath);
        Assert.Equal(RenderingPath.Forward, cam.ActualRenderingPath);
        Assert.Equal(RenderingPath.Forward, grab.Path);
        Assert.Null(grab.Albedo);
        Assert.Null(grab.EnvSpecular);
        Assert.True(img[16, 16].R > 100, $"the cube is still drawn: {img[16, 16]}");
    }

    [Fact]
    public void A_lighting_shader_that_does_not_compile_is_named_once_and_cameras_draw_forward()
    {
        using var gl = new GlContext(32, 32);
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.Color);
        cam.RenderingPath = RenderingPath.Deferred;
        MakeObject(PrimitiveShape.Cube, Lit(Color.Red), Vector3.Zero);
        int errors = 0;
        string logged = "";
        void Count(LogLevel level, string text)
        {
            if (level != LogLevel.Error || !text.Contains("Broken lighting")) return;
            errors++;
            logged = text;
        }
        TestSupport.LoggedErrors.Expect("Broken lighting");
        ForwardRenderer.lightingShaderOverride = Shader.FromText("Broken lighting",
            "#ifdef VERTEX\nvoid main() { gl_Position = vec4(0.0); }\n#endif\n#ifdef FRAGMENT\nout vec4 o; void main() { o = undefinedThing; }\n#endif\n");
        Log.Written += Count;
        try
        {
            var img = gl.Frame(3);
            Assert.Equal(RenderingPath.Forward, cam.ActualRenderingPath);
            Assert.True(img[16, 16].R > 100, $"the camera still draws: {img[16, 16]}");
            Assert.Equal(1, errors);
            Assert.Contains("undefinedThing", logged); // the driver's own log
        }
        finally
        {
            Log.Written -= Count;
            ForwardRenderer.lightingShaderOverride = null;
        }
    }

    [Fact]
    public void The_actual_path_follows_the_device_and_the_override()
    {
        World.Reset();
        try
        {
            var cam = new Entity("cam").AddComponent<Camera>();
            cam.RenderingPath = RenderingPath.Deferred;
            Graphics.SetDevice(new NullGraphicsDevice());
            Assert.Equal(RenderingPath.Forward, cam.ActualRenderingPath);
            Graphics.SetDevice(new NullGraphicsDevice { Capabilities = new DeviceCapabilities(true, true, true, true, true, 4096, "fake", false) { DeferredShading = true } });
            Assert.Equal(RenderingPath.Deferred, cam.ActualRenderingPath);

            cam.RenderingPath = RenderingPath.Forward;
            Assert.Equal(RenderingPath.Forward, cam.ActualRenderingPath);
            Graphics.RenderingPathOverride = RenderingPath.Deferred;
            Assert.Equal(RenderingPath.Deferred, cam.ActualRenderingPath);
        }
        finally
        {
            Graphics.RenderingPathOverride = null;
            Graphics.ReleaseDevice();
            World.Reset();
        }
    }
}
