namespace Engine;

/// <summary>The parts of a frame that <see cref="PassTimes"/> times.</summary>
public enum FramePass
{
    /// <summary>The sun's shadow map.</summary>
    Shadows,
    /// <summary>Depth of opaque objects before they are lit (forward path).</summary>
    DepthPrepass,
    /// <summary>Opaque objects: lit at once (forward) or written to the G-buffer (deferred).</summary>
    Opaque,
    /// <summary>The deferred path's full-screen lighting.</summary>
    DeferredLighting,
    MotionVectors,
    Projectors,
    Sky,
    /// <summary>Camera passes before transparent objects (image effects).</summary>
    EffectsBeforeTransparent,
    /// <summary>Transparent objects and particles, back to front.</summary>
    Transparent,
    /// <summary>Camera passes before tonemapping.</summary>
    EffectsBeforeTonemap,
    /// <summary>Tonemapping (and scaling up) into the window or a target texture.</summary>
    Resolve,
    /// <summary>The UI over the picture.</summary>
    Ui,
}
