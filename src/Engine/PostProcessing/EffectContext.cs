namespace Engine;

/// <summary>
/// What an effect's renderer gets every frame: the camera and its frame, the command list to record into, the source
/// image and the destination to draw the result into, their format and size, and the stack's sheets and resources.
/// Refilled for every effect (no allocation per frame); valid only during the call.
/// </summary>
public sealed class EffectContext
{
    public Camera Camera { get; internal set; } = null!;
    public CameraFrame Frame { get; internal set; } = null!;
    public CommandList Commands { get; internal set; } = null!;
    /// <summary>The camera's image so far.</summary>
    public TextureRef Source { get; internal set; }
    /// <summary>Where the effect writes the whole image (it becomes the camera's image after the effect).</summary>
    public TextureRef Destination { get; internal set; }
    public TargetFormat SourceFormat { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>Always false in the game: there is no editor scene view.</summary>
    public bool IsSceneView { get; internal set; }
    public PassSheets Sheets { get; internal set; } = null!;
    public StackResources Resources { get; internal set; } = null!;
    public DeviceCapabilities Capabilities { get; internal set; }
    /// <summary>The path the camera really draws with this frame (after any fallback).</summary>
    public RenderingPath ActualPath { get; internal set; }
}
