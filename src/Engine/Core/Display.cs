namespace Engine;

/// <summary>Window size in pixels and resolution requests.</summary>
public static class Display
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static bool FullScreen { get; set; }
    /// <summary>Native display size where the platform knows it.</summary>
    public static int NativeWidth { get; set; } = 1280;
    public static int NativeHeight { get; set; } = 720;
    /// <summary>Raised by <see cref="SetSize"/>; the app resizes the window.</summary>
    public static event System.Action<int, int, bool>? SizeRequested;

    public static void SetSize(int w, int h, bool fullscreen)
    {
        if (w <= 0 || h <= 0) { Log.Warning($"Ignored resolution {w}x{h}"); return; }
        FullScreen = fullscreen;
        if (SizeRequested != null) SizeRequested(w, h, fullscreen);
        else { Width = w; Height = h; }
    }
}
