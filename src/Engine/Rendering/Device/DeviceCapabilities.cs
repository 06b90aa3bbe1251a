namespace Engine;

/// <summary>What the device can do (the later post-processing effects gate themselves on these).</summary>
public readonly record struct DeviceCapabilities(
    bool ComputeShaders,
    bool ImageLoadStore,
    bool CopyTexture,
    bool HalfFloatTargets,
    bool MotionVectors,
    int MaxTextureSize,
    string Renderer,
    /// <summary>A CPU rasteriser (Mesa llvmpipe and the like): costly features such as anisotropic filtering are left out.</summary>
    bool Software)
{
    /// <summary>Several colour targets at once and half-float targets: cameras can draw with the deferred path.</summary>
    public bool DeferredShading { get; init; }
}
