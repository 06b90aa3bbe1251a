namespace Engine;

/// <summary>
/// The stack's own screen-space reflections: a linear march of the reflected view ray over the depth buffer, faded at
/// the screen edge, with no history between frames. Needs the deferred path (world normals and smoothness).
/// </summary>
[EffectRegistration(typeof(SimpleReflectionsRenderer), EffectInjection.BeforeTransparent, "Stack/Screen-space Reflections")]
public sealed class SimpleReflections : EffectSettings
{
    /// <summary>How strongly reflections add to the image (0 draws nothing).</summary>
    public readonly EffectFloat Intensity = new(1f);
    /// <summary>Length of the marched ray in metres.</summary>
    public readonly EffectFloat MaxDistance = new(30f);
    /// <summary>Steps along the ray (each reads the depth once).</summary>
    public readonly EffectInt Steps = new(32);
    /// <summary>How far behind a surface a ray point still counts as hitting it, in metres.</summary>
    public readonly EffectFloat Thickness = new(1f);
    /// <summary>Fraction of the screen over which reflections fade out towards its edge (0 for no fade).</summary>
    public readonly EffectFloat EdgeFade = new(0.1f);
    /// <summary>Surfaces less smooth than this reflect nothing (a plain march gives no blurred reflection); the
    /// reflection fades in over the next 0.2.</summary>
    public readonly EffectFloat MinSmoothness = new(0.5f);

    public override bool IsEnabledAndSupported(EffectContext context) =>
        Enabled.Value && Intensity.Value > 0f && Steps.Value >= 1 && MaxDistance.Value > 0f &&
        context.ActualPath == RenderingPath.Deferred &&
        context.Frame is { } f && f.GBufferNormal.Valid && f.GBufferSpecular.Valid && f.Depth.Valid;
}
