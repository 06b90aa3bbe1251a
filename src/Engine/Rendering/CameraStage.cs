namespace Engine;

/// <summary>Where in a camera's drawing an extra pass runs.</summary>
public enum CameraStage
{
    /// <summary>After the opaque objects, projectors and the sky; before transparent objects and particles.</summary>
    BeforeTransparent,
    /// <summary>After everything in the scene, on the HDR image, before it is tonemapped.</summary>
    BeforeTonemap,
}
