using System;
using System.Numerics;
using Engine;
using Engine.Tests.Rendering;
using Vennel.Rendering;
using Xunit;

namespace Game.Tests.Effects.StochasticSSR;

/// <summary>The whole effect on the offscreen GL device: a glossy floor under a red box.</summary>
[Collection("GL")]
public class ReflectionRenderTests
{
    const int Width = 256, Height = 144;

    /// <summary>Reads the HDR image the camera hands to tonemapping.</summary>
    sealed class Grab : ICameraPass
    {
        public float[] Pixels = Array.Empty<float>();

        public void Render(CameraFrame f)
        {
            if (Pixels.Length != f.Width * f.Height * 4) Pixels = new float[f.Width * f.Height * 4];
            f.Device.ReadTexture(f.Color, 0, Pixels);
        }

        public Vector4 At(int x, int y)
        {
            int i = (y * Width + x) * 4;
            return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    static Material Lit(Color c, float metal, float smooth, Color emission = default)
    {
        var m = new Material(Shader.Find("Lit")!) { Color = c };
        m.SetFloat("_Metalness", metal);
        m.SetFloat("_Smoothness", smooth);
        m.SetColor("_EmissionColor", emission);
        return m;
    }

    static void Put(PrimitiveShape shape, Material m, Vector3 at, Vector3 scale)
    {
        var go = new Entity(shape.ToString());
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshSource>().Mesh = Primitives.Get(shape);
        go.AddComponent<MeshDrawer>().Material = m;
    }

    /// <summary>The scene in reflection mode 0 (forward, effect off) or 2 (deferred, effect on).</summary>
    static (Camera camera, object grab, StochasticReflections settings) SceneForBench(bool reflections) { var r = Scene(reflections); return (r.camera, r.grab, r.settings); }
    static (Camera camera, Grab grab, StochasticReflections settings) Scene(bool reflections, float floorSmoothness = 0.95f)
    {
        World.Reset();
        SceneLighting.AmbientIntensity = 0.5f;
        SceneLighting.ReflectionIntensity = 0.3f;
        var sun = new Entity("Sun");
        sun.Transform.Rotation = Maths.LookRotation(-new Vector3(0.3f, 1f, 0.4f), Vector3.UnitY);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1f; l.Shadows = LightShadows.None; });
        Put(PrimitiveShape.Plane, Lit(new Color(0.5f, 0.5f, 0.5f), metal: 0.8f, smooth: floorSmoothness), Vector3.Zero, new Vector3(3, 1, 3));
        Put(PrimitiveShape.Cube, Lit(Color.Red, 0f, 0.3f, new Color(1.5f, 0f, 0f)), new Vector3(0, 0.6f, 0), new Vector3(1, 1.2f, 1));

        var volume = new Entity("Volume").AddComponent<EffectVolume>();
        var settings = volume.Profile.Add<StochasticReflections>();
        settings.Enabled.Value = reflections;
        settings.intensity.Value = 1f;

        var go = new Entity("Camera");
        go.Transform.Position = new Vector3(0, 1.6f, -5f);
        go.Transform.LookAt(new Vector3(0, 0.3f, 0), Vector3.UnitY);
        var camera = go.AddComponent<Camera>();
        camera.Clear = CameraClear.Color;
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        camera.RenderingPath = reflections ? RenderingPath.Deferred : RenderingPath.Forward;
        go.AddComponent<EffectStack>();
        var grab = new Grab();
        camera.AddPass(CameraStage.BeforeTonemap, grab);
        return (camera, grab, settings);
    }

    /// <summary>Mean redness (red over the other two) of the floor just in front of the box, where the box is mirrored.</summary>
    static float FloorRedness(Camera camera, Grab grab) => FloorTint(camera, grab, Vector4.UnitX);

    static float FloorTint(Camera camera, Grab grab, Vector4 channel)
    {
        var at = camera.WorldToScreen(new Vector3(0, 0, -0.9f));
        float sum = 0;
        int n = 0;
        for (int y = (int)at.Y - 3; y <= (int)at.Y + 3; y++)
        for (int x = (int)at.X - 12; x <= (int)at.X + 12; x++)
        {
            var c = grab.At(x, y);
            float tint = Vector4.Dot(c, channel);
            sum += tint - 0.5f * (c.X + c.Y + c.Z - tint);
            n++;
        }
        return sum / n;
    }

    [Fact]
    public void GlossyFloorMirrorsTheBoxAndTheImageSettles()
    {
        using var gl = new GlContext(Width, Height);
        var (plainCamera, plain, _) = Scene(reflections: false);
        gl.Frame(3);
        float plainRed = FloorRedness(plainCamera, plain);

        var (camera, grab, _) = Scene(reflections: true);
        Assert.Equal(RenderingPath.Deferred, camera.ActualRenderingPath);
        var previous = new float[Width * Height * 4];
        var change = new float[30];
        for (int frame = 0; frame < change.Length; frame++)
        {
            gl.Frame();
            double diff = 0;
            for (int i = 0; i < grab.Pixels.Length; i++)
            {
                Assert.True(float.IsFinite(grab.Pixels[i]), $"pixel value {grab.Pixels[i]} at {i / 4 % Width},{i / 4 / Width}");
                diff += Math.Abs(grab.Pixels[i] - previous[i]);
            }
            change[frame] = (float)(diff / grab.Pixels.Length);
            Array.Copy(grab.Pixels, previous, previous.Length);
        }
        // SSR_SHOTS=folder keeps a picture of the result for a look.
        if (Environment.GetEnvironmentVariable("SSR_SHOTS") is { Length: > 0 } folder) gl.Frame().Save(System.IO.Path.Combine(folder, "ssr-mode2.png"));

        float red = FloorRedness(camera, grab);
        Assert.True(red > plainRed + 0.05f, $"floor in front of the box: redness {red} with the reflections, {plainRed} without");
        float early = (change[1] + change[2] + change[3]) / 3, late = (change[27] + change[28] + change[29]) / 3;
        Assert.True(late < early * 0.5f, $"frame-to-frame change {early} early, {late} after 30 frames");
    }

    [Theory]
    [InlineData(70)]
    // A ray leaving the floor climbs the depth pyramid as it rises clear of it; the walk wastes no steps on wider
    // cells it already could not skip, so ten steps reach the box (a walk that looks wider after every cell it
    // skips needs twelve).
    [InlineData(10)]
    public void FloorRaysInFrontOfTheBoxHitItsFrontFace(int steps)
    {
        using var gl = new GlContext(Width, Height);
        var (camera, grab, settings) = Scene(reflections: true);
        settings.rayDistance.Value = steps;
        // the view of the ray hits: (hit u, hit v, mask) straight from the ray cast
        settings.debugPass.Value = SSRDebugPass.RayCast;
        gl.Frame(2);

        // The mirror ray from the floor at (0, 0, -0.9) meets the box's front face (z = -0.5) at a height of about
        // 0.16; the rays of the floor around it land on that face, none on the floor or beyond the box.
        var low = camera.WorldToScreen(new Vector3(-0.5f, 0f, -0.5f));
        var high = camera.WorldToScreen(new Vector3(0.5f, 1.2f, -0.5f));
        var mirror = camera.WorldToScreen(new Vector3(0f, 0.16f, -0.5f));
        var at = camera.WorldToScreen(new Vector3(0, 0, -0.9f));
        int rays = 0, hits = 0;
        float hitY = 0;
        for (int y = (int)at.Y - 3; y <= (int)at.Y + 3; y++)
        for (int x = (int)at.X - 12; x <= (int)at.X + 12; x++)
        {
            var c = grab.At(x, y);
            rays++;
            if (c.Z <= 0f) continue;
            hits++;
            float hx = c.X * Width, hy = c.Y * Height;
            Assert.True(hx >= low.X - 2 && hx <= high.X + 2 && hy >= low.Y - 2 && hy <= high.Y + 2,
                $"the ray from pixel {x},{y} hit {hx:F1},{hy:F1}, off the box's front face ({low.X:F0}..{high.X:F0}, {low.Y:F0}..{high.Y:F0})");
            hitY += hy;
        }
        Assert.True(hits > rays * 0.8f, $"{hits} of {rays} rays hit");
        Assert.True(Math.Abs(hitY / hits - mirror.Y) < 4f, $"rays hit {hitY / hits:F1} high on average, the mirror point is {mirror.Y:F1}");
    }

    [Fact]
    public void WithoutAColourPyramidTheResolveReadsOnlyTheSharpImage()
    {
        using var gl = new GlContext(Width, Height);
        // A floor rough enough for the resolve's cone to want a blurred level. Without the pyramid those levels are
        // never written: filled with green here, none of it may show.
        float FloorGreen(bool poisoned)
        {
            var (camera, grab, settings) = Scene(reflections: true, floorSmoothness: 0.7f);
            settings.useMipMap.Value = false;
            gl.Frame();
            if (poisoned)
            {
                var stack = camera.Entity.GetComponent<EffectStack>()!;
                var main = ((StochasticReflectionsRenderer)stack.RendererOf(settings)!).MainBuffer!;
                var list = new CommandList("poison");
                for (int level = 1; level < main.MipCount; level++)
                {
                    list.SetRenderTarget(main, level);
                    list.ClearRenderTarget(true, new Color(0f, 40f, 0f, 1f));
                }
                Graphics.ExecuteCommandList(list);
            }
            gl.Frame(4);
            return FloorTint(camera, grab, Vector4.UnitY);
        }

        float clean = FloorGreen(poisoned: false), poisoned = FloorGreen(poisoned: true);
        Assert.True(Math.Abs(poisoned - clean) < 0.02f, $"floor greenness {poisoned} with green in the unwritten levels, {clean} without");
    }
}
