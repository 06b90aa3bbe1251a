using System.Numerics;

namespace Engine;

/// <summary>
/// What a camera has drawn so far, handed to its <see cref="ICameraPass"/>es. One instance per renderer, refilled for
/// every camera and stage (no allocation per frame); valid only during the call.
/// </summary>
public sealed class CameraFrame
{
    public Camera Camera { get; internal set; } = null!;
    public IGraphicsDevice Device { get; internal set; } = null!;
    public CameraStage Stage { get; internal set; }
    public RenderingPath Path { get; internal set; }
    /// <summary>Size of the camera's image in pixels (the window's at the render scale, or the target's).</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>The HDR colour so far; a pass draws its result back into <see cref="ColorTarget"/>.</summary>
    public GpuTexture Color { get; internal set; }
    public GpuFormat ColorFormat { get; internal set; }
    /// <summary>The framebuffer of <see cref="Color"/> with the scene's depth attached.</summary>
    public GpuTarget ColorTarget { get; internal set; }
    /// <summary>A sampleable copy of the scene's depth (0 near .. 1 far), taken at this stage.</summary>
    public GpuTexture Depth { get; internal set; }
    /// <summary>Deferred path only (invalid on the forward path), all sampled per pixel. Albedo (RGBA8): the diffuse
    /// colour, linear (albedo times one minus metalness), and occlusion in alpha.</summary>
    public GpuTexture GBufferAlbedo { get; internal set; }
    /// <summary>RGBA8: the specular colour at normal incidence, linear, and smoothness in alpha.</summary>
    public GpuTexture GBufferSpecular { get; internal set; }
    /// <summary>RGBA16F: the world-space normal as n * 0.5 + 0.5; alpha 1 where the surface receives shadows.</summary>
    public GpuTexture GBufferNormal { get; internal set; }
    /// <summary>RGBA16F: emitted light (HDR); alpha 1 where this camera drew a surface, 0 elsewhere.</summary>
    public GpuTexture GBufferEmission { get; internal set; }
    /// <summary>Deferred path only: the environment's specular light alone, so an effect can take it out of the image.</summary>
    public GpuTexture EnvironmentSpecular { get; internal set; }
    /// <summary>RG16F screen-space motion (current minus previous position, in 0..1 of the image) of the opaque
    /// objects, on the deferred path and where the camera asks for it; invalid otherwise.</summary>
    public GpuTexture MotionVectors { get; internal set; }
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Matrix4x4 ViewProjection { get; internal set; }
    /// <summary>Last frame's view-projection of this camera (this frame's on its first frame).</summary>
    public Matrix4x4 PreviousViewProjection { get; internal set; }
    /// <summary>Always false in the game: kept for effects that behave differently in an editor's view.</summary>
    public bool IsSceneView { get; internal set; }
}
