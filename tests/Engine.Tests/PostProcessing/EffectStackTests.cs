using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Tests.Rendering;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.PostProcessing;

/// <summary>A probe effect: its gate wants compute programs and motion vectors, like the game's reflection effect.</summary>
[EffectRegistration(typeof(ProbeRenderer), EffectInjection.BeforeTransparent, "Test/Probe")]
public sealed class Probe : EffectSettings
{
    public readonly EffectBool Allow = new(true);
    public readonly EffectFloat Strength = new(0.5f);
    public readonly EffectInt Count = new(3);

    public override bool IsEnabledAndSupported(EffectContext context) =>
        Enabled.Value && Allow.Value && context.Capabilities.ComputeShaders && context.Capabilities.MotionVectors;
}

public sealed class ProbeRenderer : EffectRenderer<Probe>
{
    public static readonly List<string> Calls = new();
    public static Shader? Paint;
    public static ComputeProgram? Program;
    public static bool Throw;
    /// <summary>Counts renders without writing a line for each (the allocation test).</summary>
    public static bool Quiet;
    public static int Renders;

    public override void Init() => Calls.Add("init");
    public override CameraImageNeeds NeededImages() => CameraImageNeeds.MotionVectors;
    public override void Release() => Calls.Add("release");

    public override void Render(EffectContext context)
    {
        Renders++;
        if (!Quiet) Calls.Add($"render {context.Width}x{context.Height} {context.SourceFormat}");
        if (Throw) throw new System.InvalidOperationException("probe broke");
        if (Program != null) context.Commands.Dispatch(Program, 0, 1, 1, 1);
        if (Paint != null) context.Commands.DrawFullScreen(context.Source, context.Destination, context.Sheets.Get(Paint), 0);
        else context.Commands.Copy(context.Source, context.Destination);
    }
}

/// <summary>The per-camera stack: which effects it runs, when, and what happens when one fails.</summary>
[Collection("GL")]
public class EffectStackTests
{
    const string GreenShader = """
        #include "include/FullScreen.glsl"
        #ifdef FRAGMENT
        layout(location = 0) out vec4 o_color;
        void main() { o_color = vec4(0.0, 1.0, 0.0, 1.0); }
        #endif
        """;

    static (EffectStack stack, Probe probe, Camera cam) StackScene()
    {
        ProbeRenderer.Calls.Clear();
        ProbeRenderer.Paint = null;
        ProbeRenderer.Program = null;
        ProbeRenderer.Throw = false;
        ProbeRenderer.Quiet = false;
        ProbeRenderer.Renders = 0;
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.Color);
        cam.BackgroundColor = Color.Blue;
        var stack = cam.Entity.AddComponent<EffectStack>();
        var volume = new Entity("Volume").AddComponent<EffectVolume>();
        var probe = volume.Profile.Add<Probe>();
        return (stack, probe, cam);
    }

    static CameraFrame FakeFrame(Camera cam) => new()
    {
        Camera = cam, Device = Graphics.Device, Stage = CameraStage.BeforeTransparent, Path = RenderingPath.Forward,
        Width = 8, Height = 4, Color = new GpuTexture(9000), ColorFormat = GpuFormat.RGBA16F, ColorTarget = new GpuTarget(9001),
    };

    static DeviceCapabilities Caps(bool compute, bool motion) => new(compute, compute, true, true, motion, 4096, "fake", false);

    public static TheoryData<bool, bool, bool, bool, bool> GateCases => new()
    {
        // enabled, active, allowed by the record's own gate, compute, motion vectors -> (runs when all true)
        { true, true, true, true, true },
        { false, true, true, true, true },
        { true, false, true, true, true },
        { true, true, false, true, true },
        { true, true, true, false, true },
        { true, true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void An_effect_runs_only_when_its_record_is_on_and_its_gate_passes_on_this_device(bool enabled, bool active, bool allow, bool compute, bool motion)
    {
        World.Reset();
        Graphics.SetDevice(new NullGraphicsDevice(64, 64) { Capabilities = Caps(compute, motion) });
        var (stack, probe, cam) = StackScene();
        probe.Enabled.Value = enabled;
        probe.IsActive = active;
        probe.Allow.Value = allow;
        stack.RenderStage(FakeFrame(cam), EffectInjection.BeforeTransparent);
        stack.RenderStage(FakeFrame(cam), EffectInjection.BeforeTonemap);

        bool runs = enabled && active && allow && compute && motion;
        Assert.Equal(runs ? ["init", "render 8x4 ARGBHalf"] : ["init"], ProbeRenderer.Calls);
        World.Reset();
    }

    [Fact]
    public void A_new_record_is_off_and_its_parameters_are_listed_in_declaration_order()
    {
        var probe = new Probe();
        Assert.False(probe.Enabled.Value);
        Assert.True(probe.IsActive);
        Assert.Equal([probe.Enabled, probe.Allow, probe.Strength, probe.Count], probe.Parameters);
        Assert.All(probe.Parameters, p => Assert.False(p.Override));
        probe.Strength.Interpolate(0, 1, 0.25f);
        Assert.Equal(0.25f, probe.Strength.Value);
        Assert.Equal(typeof(ProbeRenderer), probe.Registration!.Renderer);
        Assert.Equal(EffectInjection.BeforeTransparent, probe.Registration.Injection);

        var profile = new EffectProfile();
        profile.Add(probe);
        Assert.Same(probe, profile.Get<Probe>());
        Assert.Null(profile.Get<SimpleReflections>());
        Assert.Throws<System.InvalidOperationException>(() => profile.Add<Probe>());
        Assert.True(profile.Remove<Probe>());
        Assert.False(profile.Has<Probe>());
    }

    [Fact]
    public void A_running_effect_draws_into_the_camera_image_and_asks_for_motion_vectors()
    {
        using var gl = new GlContext(16, 16);
        var (stack, probe, cam) = StackScene();
        ProbeRenderer.Paint = Shader.FromText("Test/Green", GreenShader);

        var img = gl.Frame();
        Assert.True(img[8, 8].B > 200 && img[8, 8].G < 10, $"switched off: the camera's own blue ({img[8, 8]})");
        Assert.False(cam.WantsMotionVectors);

        probe.Enabled.Value = true;
        img = gl.Frame(2);
        Assert.True(img[8, 8].G > 200 && img[8, 8].B < 10, $"the effect's green replaces the image ({img[8, 8]})");
        Assert.True(cam.WantsMotionVectors);
        Assert.Contains("render 16x16 ARGBHalf", ProbeRenderer.Calls);

        probe.Enabled.Value = false;
        img = gl.Frame(2);
        Assert.True(img[8, 8].B > 200, $"off again ({img[8, 8]})");
        Assert.False(cam.WantsMotionVectors);

        EngineObject.Destroy(stack.Entity);
        gl.Frame();
        Assert.Equal("release", ProbeRenderer.Calls[^1]);
    }

    [Fact]
    public void An_effect_switched_on_by_name_runs_whatever_its_record_says()
    {
        World.Reset();
        Graphics.SetDevice(new NullGraphicsDevice(64, 64) { Capabilities = Caps(true, true) });
        var (stack, probe, cam) = StackScene();
        try
        {
            EffectStack.SwitchOn("Probe");
            World.Tick(1f / 60f); // the stack applies the switch before the cameras draw
            Assert.True(probe.Enabled.Value);
            stack.RenderStage(FakeFrame(cam), EffectInjection.BeforeTransparent);
            Assert.Equal(1, ProbeRenderer.Renders);
        }
        finally
        {
            EffectStack.ClearSwitches();
            World.Reset();
        }
    }

    public static TheoryData<string> Breakages => new() { "shader", "compute", "renderer" };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_effect_is_reported_once_and_the_camera_draws_without_it(string what)
    {
        using var gl = new GlContext(16, 16);
        var (_, probe, _) = StackScene();
        probe.Enabled.Value = true;
        var errors = new List<string>();
        void Count(LogLevel level, string text) { if (level >= LogLevel.Warning) errors.Add(text); }
        switch (what)
        {
            case "shader":
                ProbeRenderer.Paint = Shader.FromText("Test/Broken", GreenShader.Replace("vec4(0.0, 1.0", "vec4(undefinedThing, 1.0"));
                TestSupport.LoggedErrors.Expect("'Test/Broken'");
                break;
            case "compute":
                ProbeRenderer.Program = ComputeProgram.FromText("Test/BrokenCompute",
                    "#pragma kernel K\nlayout(local_size_x = 1) in;\nvoid K() { undefinedThing = 1; }\n");
                TestSupport.LoggedErrors.Expect("'Test/BrokenCompute/K'");
                break;
            default:
                ProbeRenderer.Throw = true;
                break;
        }
        Log.Written += Count;
        try
        {
            var img = gl.Frame(3);
            Assert.True(img[8, 8].B > 200, $"the camera's own image ({img[8, 8]})");
        }
        finally { Log.Written -= Count; }

        Assert.Equal(what == "renderer" ? 1 : 2, errors.Count); // the driver's log once, then one line switching the effect off
        Assert.Contains(errors, e => e.Contains("Probe") && e.Contains("switched off"));
        if (what != "renderer") Assert.Contains(errors, e => e.Contains("undefinedThing"));
        Assert.Single(ProbeRenderer.Calls, c => c.StartsWith("render"));
    }

    [Fact]
    public void Steady_frames_with_an_effect_running_do_not_allocate()
    {
        using var gl = new GlContext(32, 32);
        var (stack, probe, cam) = StackScene();
        ProbeRenderer.Paint = Shader.FromText("Test/Green", GreenShader);
        probe.Enabled.Value = true;
        // the stack's reflections run beside the probe on a deferred camera
        cam.RenderingPath = RenderingPath.Deferred;
        MakeObject(PrimitiveShape.Cube, Lit(Color.Red), Vector3.Zero);
        var reflections = EffectVolume.Current!.Profile.Add<SimpleReflections>();
        reflections.Enabled.Value = true;
        ProbeRenderer.Quiet = true;
        gl.Frame(5);
        ProbeRenderer.Paint = null; // now the plain copy: the stack's own sheet, temporaries and level copy
        gl.Frame(5);
        int renders = ProbeRenderer.Renders;
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) World.Tick(1f / 60f);
        long allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(renders + 20, ProbeRenderer.Renders);
        Assert.IsType<SimpleReflectionsRenderer>(stack.RendererOf(reflections));
        Assert.Contains(new ProfilerSample("Screen-space Reflections", 0), stack.Commands.ExecutedSamples);
        Assert.True(allocated == 0, $"20 frames allocated {allocated} bytes");
    }
}
