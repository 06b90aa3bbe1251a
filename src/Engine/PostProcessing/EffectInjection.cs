namespace Engine;

/// <summary>Where in a camera's drawing the stack runs an effect.</summary>
public enum EffectInjection
{
    /// <summary>After the opaque objects and the sky, before transparent objects and particles.</summary>
    BeforeTransparent,
    /// <summary>After everything in the scene, on the HDR image, before it is tonemapped.</summary>
    BeforeTonemap,
}
