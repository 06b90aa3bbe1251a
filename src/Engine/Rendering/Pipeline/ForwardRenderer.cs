namespace Engine;

/// <summary>Draws every enabled camera into the device each frame.</summary>
internal static partial class ForwardRenderer
{
    internal static void PrepareFrame() { }

    internal static void RenderFrame()
    {
        var dev = Graphics.device;
        dev.BindTarget(GpuTarget.Window, 0, 0, dev.windowWidth, dev.windowHeight);
        dev.Clear(true, Color.black, true);
    }

    internal static void OnWorldReset() { }

    internal static void ReleaseGpu() { }
}
