/*
 * Pins down the reflection settings' defaults, the registration of their renderer and the gate
 * that decides whether the effect runs. Each gate case starts from a record that passes and
 * changes one thing, so a failure points at that thing. The gate is called with a path and a
 * device in the table-driven tests, and with a whole context in the last one, which builds a
 * ReflectionRig for it.
 */
using System;
using System.Linq;
using Engine;
using Vennel.Rendering;
using Xunit;

namespace Game.Tests.Effects.StochasticSSR;

public class ReflectionSettingsTests
{
    [Fact]
    public void NewRecordHoldsItsDefaultsInOrderAndIsOff()
    {
        var s = new StochasticReflections();
        // Compared as a sequence, so a parameter that is added, dropped or moved fails here just
        // as a changed default does.
        object?[] expected =
        {
            false, // enabled, from the base
            0f, false, false, 70, 0.2f, 0.25f, true, 0.7f,
            true, true, true, true,
            true, true, 0.85f, 1f,
            1f, SSRDebugPass.Combine,
        };
        Assert.Equal(expected, s.Parameters.Select(p => p.BoxedValue));
        Assert.All(s.Parameters, p => Assert.False(p.Override));
        Assert.Same(s.debugPass, s.Parameters[^1]);
        Assert.IsType<DebugModeParameter>(s.debugPass);
        // Path and device both fit, so the refusal comes from the record's own defaults.
        Assert.False(s.IsEnabledAndSupported(RenderingPath.Deferred, ReflectionRig.FullDevice));
    }

    [Fact]
    public void RecordRegistersItsRendererBeforeTransparentDrawing()
    {
        var reg = new StochasticReflections().Registration!;
        Assert.Equal(typeof(StochasticReflectionsRenderer), reg.Renderer);
        Assert.Equal(EffectInjection.BeforeTransparent, reg.Injection);
        Assert.Equal("Custom/Stochastic Screen Space Reflections", reg.MenuPath);
        Assert.True(reg.AllowInSceneView);
    }

    /// <summary>
    /// The NaN rows need a gate that asks for a comparison to succeed: NaN &lt;= 0 is false, so a
    /// gate that only turned away values at or below 0 would let NaN run. Ray distance 0 and 1, and
    /// screen fade 1 and 0.999, sit on either side of their limits.
    /// </summary>
    public static TheoryData<string, Action<StochasticReflections>, bool> GateCases => new()
    {
        { "switched on with an intensity", _ => { }, true },
        { "switched off", s => s.Enabled.Value = false, false },
        { "intensity 0", s => s.intensity.Value = 0f, false },
        { "negative intensity", s => s.intensity.Value = -0.5f, false },
        { "NaN intensity", s => s.intensity.Value = float.NaN, false },
        { "ray distance 0", s => s.rayDistance.Value = 0, false },
        { "ray distance 1", s => s.rayDistance.Value = 1, true },
        { "ray distance beyond the slider", s => s.rayDistance.Value = 150, true },
        { "screen fade 1", s => s.screenFadeSize.Value = 1f, false },
        { "screen fade 0.999", s => s.screenFadeSize.Value = 0.999f, true },
        { "NaN screen fade", s => s.screenFadeSize.Value = float.NaN, false },
        { "negative thickness", s => s.thickness.Value = -1f, true },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void GateFollowsTheSettings(string because, Action<StochasticReflections> change, bool runs)
    {
        var s = new StochasticReflections();
        s.Enabled.Value = true;
        s.intensity.Value = 0.5f;
        // Applied after the passing values so that it wins over them; the first row changes
        // nothing and proves that they pass.
        change(s);
        Assert.True(runs == s.IsEnabledAndSupported(RenderingPath.Deferred, ReflectionRig.FullDevice), because);
    }

    /// <summary>
    /// Each row spoils one thing and leaves the rest fit, so no refusal can hide behind another.
    /// </summary>
    public static TheoryData<string, RenderingPath, DeviceCapabilities> UnfitFrames => new()
    {
        { "a camera drawing forward (asked for deferred, fell back)", RenderingPath.Forward, ReflectionRig.FullDevice },
        { "no motion vectors", RenderingPath.Deferred, ReflectionRig.FullDevice with { MotionVectors = false } },
        { "no compute programs", RenderingPath.Deferred, ReflectionRig.FullDevice with { ComputeShaders = false } },
        { "no texture copies", RenderingPath.Deferred, ReflectionRig.FullDevice with { CopyTexture = false } },
    };

    [Theory]
    [MemberData(nameof(UnfitFrames))]
    public void GateFailsOnAnUnfitCameraOrDevice(string because, RenderingPath path, DeviceCapabilities device)
    {
        // The same kind of record passes in the cases above, so a refusal here is due to the path
        // or the device.
        var s = new StochasticReflections();
        s.Enabled.Value = true;
        s.intensity.Value = 1f;
        Assert.False(s.IsEnabledAndSupported(path, device), because);
    }

    [Fact]
    public void GateReadsTheCameraAndDeviceOfTheContext()
    {
        using var rig = new ReflectionRig();
        Assert.True(rig.Settings.IsEnabledAndSupported(rig.Context));
        rig.ActualPath = RenderingPath.Forward;
        Assert.False(rig.Settings.IsEnabledAndSupported(rig.Context));
        // The path is put back before the compute programs go, so the last refusal can only come
        // from the device.
        rig.ActualPath = RenderingPath.Deferred;
        rig.Capabilities = ReflectionRig.FullDevice with { ComputeShaders = false };
        Assert.False(rig.Settings.IsEnabledAndSupported(rig.Context));
    }
}
