using System;

namespace Engine;

/// <summary>
/// What an effect's renderer gets every frame: the camera and its frame, the command list to record into, the source
/// image and the destination to draw the result into, their format and size, and the stack's sheets and resources.
/// Refilled for every effect (no allocation per frame); valid only during the call.
/// </summary>
public sealed class EffectContext
{
    /// <summary>The stack's own, refilled for every effect.</summary>
    internal EffectContext() { }

    /// <summary>
    /// A context made by hand, to run a renderer outside a stack (tests, tools): it records into
    /// <paramref name="commands"/>, which the caller runs, with <paramref name="frame"/> if it has one.
    /// </summary>
    public EffectContext(Camera camera, CommandList commands, TextureRef source, TextureRef destination, int width, int height,
        TargetFormat sourceFormat = TargetFormat.ARGBHalf, RenderingPath actualPath = RenderingPath.Deferred,
        DeviceCapabilities? capabilities = null, PassSheets? sheets = null, StackResources? resources = null,
        bool isSceneView = false, CameraFrame? frame = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(commands);
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Camera = camera;
        Frame = frame;
        Commands = commands;
        Source = source;
        Destination = destination;
        Width = width;
        Height = height;
        SourceFormat = sourceFormat;
        ActualPath = actualPath;
        Capabilities = capabilities ?? Graphics.Device.Capabilities;
        Sheets = sheets ?? new PassSheets();
        Resources = resources ?? new StackResources();
        IsSceneView = isSceneView;
    }

    public Camera Camera { get; internal set; } = null!;
    /// <summary>What the camera has drawn; null in a context made by hand without one.</summary>
    public CameraFrame? Frame { get; internal set; }
    public CommandList Commands { get; internal set; } = null!;
    /// <summary>The camera's image so far (a copy the effect may read anywhere).</summary>
    public TextureRef Source { get; internal set; }
    /// <summary>Where the effect writes the whole image: the camera's own (so it must not read
    /// <see cref="CameraImage.Color"/> while drawing there; it reads <see cref="Source"/>).</summary>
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
