namespace Engine;

/// <summary>Frame and game clocks. Scaled values stand still at time scale 0.</summary>
public static class Clock
{
    internal static float _deltaTime, _unscaledDeltaTime, _time, _unscaledTime, _sceneStartTime, _fixedTime;
    internal static bool _inFixedStep;
    static float _timeScale = 1f;

    /// <summary>Scaled frame time; inside a fixed step it is the fixed step length.</summary>
    public static float FrameTime => _inFixedStep ? StepLength : _deltaTime;
    public static float RealFrameTime => _unscaledDeltaTime;
    /// <summary>Scaled seconds since the game started.</summary>
    public static float GameTime => _inFixedStep ? _fixedTime : _time;
    public static float UnscaledTime => _unscaledTime;
    public static float RealTime => _unscaledTime;
    public static float SceneTime => _time - _sceneStartTime;
    public static float StepTime => _fixedTime;
    public static float StepLength { get; set; } = 0.02f;
    /// <summary>Longest scaled frame time fed to the game in one frame (a hitch does not become a jump).</summary>
    public static float MaxFrameTime { get; set; } = 1f / 3f;
    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public static int MaxStepsPerFrame { get; set; } = 5;
    public static int FrameCount { get; internal set; }
    public static bool InStep => _inFixedStep;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal static void Reset()
    {
        _deltaTime = _unscaledDeltaTime = _time = _unscaledTime = _sceneStartTime = _fixedTime = 0;
        _inFixedStep = false;
        _timeScale = 1f;
        StepLength = 0.02f;
        MaxFrameTime = 1f / 3f;
        MaxStepsPerFrame = 5;
        FrameCount = 0;
    }
}

/// <summary>Application-wide settings the game may change.</summary>
public static class App
{
    /// <summary>Frame-rate cap; 0 or less means uncapped. The app's main loop honours it.</summary>
    public static int FrameRateCap { get; set; } = -1;
    /// <summary>The user's data folder (settings, caches).</summary>
    public static string DataFolder { get; set; } = "";
    public static bool IsQuitting { get; internal set; }
    /// <summary>Raised when the game asks to quit; the app ends its loop after this frame.</summary>
    public static event System.Action? QuitRequested;
    /// <summary>Opening a web page is handed to the platform; without one it is only logged.</summary>
    public static System.Action<string>? UrlOpener { get; set; }

    public static void Quit()
    {
        IsQuitting = true;
        QuitRequested?.Invoke();
    }

    public static void OpenUrl(string url)
    {
        if (UrlOpener != null) UrlOpener(url);
        else Log.Info($"Open URL requested: {url}");
    }
}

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
