using System;

namespace Engine;

/// <summary>
/// The graphics device of the game and the forward renderer that draws every camera into it. The app installs a
/// GL device when there is a window and a null device when headless; tests install either.
/// </summary>
public static class Graphics
{
    static IGraphicsDevice _device = new NullGraphicsDevice();
    static bool _hooked;

    public static IGraphicsDevice Device => _device;

    /// <summary>Bumped whenever the device changes: GPU copies made for an older device are rebuilt on use.</summary>
    internal static int generation { get; private set; } = 1;

    /// <summary>Installs a device and hooks the renderer into the frame. The previous device is disposed.</summary>
    public static void SetDevice(IGraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device)) return;
        ForwardRenderer.ReleaseGpu();
        var old = _device;
        _device = device;
        generation++;
        old.Dispose();
        EnsureHooked();
    }

    /// <summary>Hooks the renderer into the frame (once). Also called when the first camera, renderer or particle
    /// system appears, so particles move in logic tests that never install a device.</summary>
    internal static void EnsureHooked()
    {
        if (_hooked) return;
        _hooked = true;
        World.Render += ForwardRenderer.RenderFrame;
        World.BeforeRender += ForwardRenderer.PrepareFrame;
        World.Resetting += ForwardRenderer.OnWorldReset;
    }

    /// <summary>Drops the current device (its context is about to go away) and falls back to the null device.</summary>
    public static void ReleaseDevice() => SetDevice(new NullGraphicsDevice());

    /// <summary>Reads the window's final image as RGBA rows, top row first (screenshots).</summary>
    public static byte[] ReadScreenPixels(out int width, out int height)
    {
        width = _device.WindowWidth;
        height = _device.WindowHeight;
        var data = new byte[width * height * 4];
        _device.ReadPixels(GpuTarget.Window, 0, 0, width, height, data);
        Screenshot.FlipRows(data, width, height);
        return data;
    }

    static float _renderScale = 1f;

    /// <summary>
    /// Cameras that draw to the window render the scene at this fraction of its size (0.25 to 1), and the image is
    /// scaled up as it is tonemapped into the window; the UI is still drawn at full size. Lowering it cuts the cost
    /// of every shaded pixel, which is what limits a software rasteriser.
    /// </summary>
    public static float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>When set, every camera asks for this path whatever its own setting (benchmarks and checks of a whole
    /// scene on one path).</summary>
    public static RenderingPath? RenderingPathOverride { get; set; }

    /// <summary>Labels the frame's passes for GPU debuggers (off by default: it costs a string per pass).</summary>
    public static bool DebugGroups { get; set; }

    internal static void PushDebugGroupIfEnabled(this IGraphicsDevice d, string name)
    {
        if (DebugGroups) d.PushDebugGroup(name);
    }

    internal static void PopDebugGroupIfEnabled(this IGraphicsDevice d)
    {
        if (DebugGroups) d.PopDebugGroup();
    }

    /// <summary>
    /// Runs a recorded command list now, in order. Camera images in it are those of <paramref name="frame"/> (a
    /// camera pass's frame); temporaries still held at the end go back to the pool.
    /// </summary>
    public static void ExecuteCommandList(CommandList list, CameraFrame? frame = null) => CommandListRunner.Execute(list, frame);

    /// <summary>Whether depth runs from 1 at the near plane to 0 at the far plane. This device keeps 0 near, 1 far.</summary>
    public static bool ReversedDepth => false;

    /// <summary>Writes the window's final image as a PNG file.</summary>
    public static void SaveScreenshot(string path)
    {
        var px = ReadScreenPixels(out int w, out int h);
        Screenshot.SavePng(path, px, w, h);
    }
}
