namespace Engine;

/// <summary>
/// The images a camera has drawn, named in a <see cref="CommandList"/> before they exist and looked up in the
/// <see cref="CameraFrame"/> when the list runs.
/// </summary>
public enum CameraImage
{
    /// <summary>The HDR colour drawn so far (the only camera image a list may draw into).</summary>
    Color,
    /// <summary>The sampleable depth (0 near .. 1 far).</summary>
    Depth,
    /// <summary>Deferred path: albedo + occlusion.</summary>
    GBufferAlbedo,
    /// <summary>Deferred path: specular colour + smoothness.</summary>
    GBufferSpecular,
    /// <summary>Deferred path: world normal.</summary>
    GBufferNormal,
    /// <summary>Deferred path: emission + light.</summary>
    GBufferEmission,
    /// <summary>Screen-space motion, when the camera draws it.</summary>
    MotionVectors,
    /// <summary>Deferred path: the environment's specular light alone.</summary>
    EnvironmentSpecular,
}
