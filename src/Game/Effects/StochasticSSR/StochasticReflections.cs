using System;
using Engine;

namespace Vennel.Rendering;

/// <summary>
/// Settings of the stochastic screen-space reflections, kept in the scene's post-processing profile. A new record
/// draws nothing: its intensity is 0 until the profile sets one. The slider limits noted on the fields are those the
/// values are meant for; nothing clamps them.
/// </summary>
[Serializable]
[EffectRegistration(typeof(StochasticReflectionsRenderer), EffectInjection.BeforeTransparent,
    "Custom/Stochastic Screen Space Reflections", allowInSceneView: true)]
public sealed class StochasticReflections : EffectSettings
{
    /// <summary>0 to 1.</summary>
    public EffectFloat intensity = new(0f);
    public EffectBool raycastDownsample = new(false);
    public EffectBool resolveDownsample = new(false);
    /// <summary>Steps a ray may take; 0 to 100.</summary>
    public EffectInt rayDistance = new(70);
    public EffectFloat thickness = new(0.2f);
    public EffectFloat screenFadeSize = new(0.25f);
    public EffectBool useFresnel = new(true);
    /// <summary>0 (rays over the whole specular lobe) to 1 (mirror rays); 0 to 1.</summary>
    public EffectFloat BRDFBias = new(0.7f);

    // Resolve
    public EffectBool useMipMap = new(true);
    public EffectBool normalization = new(true);
    public EffectBool blurring = new(true);
    public EffectBool highQualityBlur = new(true);

    // Temporal (play mode only)
    public EffectBool useTemporal = new(true);
    public EffectBool multipleBounces = new(true);
    /// <summary>0 to 1.</summary>
    public EffectFloat temporalResponseMin = new(0.85f);
    /// <summary>0 to 1.</summary>
    public EffectFloat temporalResponseMax = new(1f);

    // Debug
    /// <summary>0 to 1.</summary>
    public EffectFloat smoothnessRange = new(1f);
    public DebugModeParameter debugPass = new(SSRDebugPass.Combine);

    public override bool IsEnabledAndSupported(EffectContext context) =>
        IsEnabledAndSupported(context.ActualPath, context.Capabilities);

    /// <summary>
    /// The gate, in order: switched on, something to draw (intensity above 0, at least one step, a fade narrower than
    /// the screen; NaN fails), a camera really drawing deferred (not merely asking to), and a device with motion
    /// vectors, compute programs and texture copies.
    /// </summary>
    internal bool IsEnabledAndSupported(RenderingPath actualPath, in DeviceCapabilities device) =>
        Enabled.Value
        && intensity.Value > 0f
        && rayDistance.Value >= 1
        && screenFadeSize.Value < 1f
        && actualPath == RenderingPath.Deferred
        && device.MotionVectors
        && device.ComputeShaders
        && device.CopyTexture;
}
