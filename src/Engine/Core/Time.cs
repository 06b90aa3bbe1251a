namespace Engine;

/// <summary>Frame and game clocks. Scaled values stand still at time scale 0.</summary>
public static class Time
{
    internal static float _deltaTime, _unscaledDeltaTime, _time, _unscaledTime, _levelLoadTime, _fixedTime;
    internal static bool _inFixedStep;
    static float _timeScale = 1f;

    /// <summary>Scaled frame time; inside a fixed step it is the fixed step length.</summary>
    public static float deltaTime => _inFixedStep ? fixedDeltaTime : _deltaTime;
    public static float unscaledDeltaTime => _unscaledDeltaTime;
    /// <summary>Scaled seconds since the game started.</summary>
    public static float time => _inFixedStep ? _fixedTime : _time;
    public static float unscaledTime => _unscaledTime;
    public static float realtimeSinceStartup => _unscaledTime;
    public static float timeSinceLevelLoad => _time - _levelLoadTime;
    public static float fixedTime => _fixedTime;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest scaled frame time fed to the game in one frame (a hitch does not become a jump).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public static int maxFixedStepsPerFrame { get; set; } = 5;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep => _inFixedStep;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal static void Reset()
    {
        _deltaTime = _unscaledDeltaTime = _time = _unscaledTime = _levelLoadTime = _fixedTime = 0;
        _inFixedStep = false;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        maxFixedStepsPerFrame = 5;
        frameCount = 0;
    }
}

/// <summary>Application-wide settings the game may change.</summary>
public static class Application
{
    /// <summary>Frame-rate cap; 0 or less means uncapped. The app's main loop honours it.</summary>
    public static int targetFrameRate { get; set; } = -1;
    /// <summary>The user's data folder (settings, caches).</summary>
    public static string persistentDataPath { get; set; } = "";
    public static bool isQuitting { get; internal set; }
    /// <summary>Raised when the game asks to quit; the app ends its loop after this frame.</summary>
    public static event System.Action? QuitRequested;
    /// <summary>Opening a web page is handed to the platform; without one it is only logged.</summary>
    public static System.Action<string>? UrlOpener { get; set; }

    public static void Quit()
    {
        isQuitting = true;
        QuitRequested?.Invoke();
    }

    public static void OpenURL(string url)
    {
        if (UrlOpener != null) UrlOpener(url);
        else Log.Info($"Open URL requested: {url}");
    }
}

/// <summary>Window size in pixels and resolution requests.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static bool fullScreen { get; set; }
    /// <summary>Native display size where the platform knows it.</summary>
    public static int nativeWidth { get; set; } = 1280;
    public static int nativeHeight { get; set; } = 720;
    /// <summary>Raised by <see cref="SetResolution"/>; the app resizes the window.</summary>
    public static event System.Action<int, int, bool>? ResolutionRequested;

    public static void SetResolution(int w, int h, bool fullscreen)
    {
        if (w <= 0 || h <= 0) { Log.Warning($"Ignored resolution {w}x{h}"); return; }
        fullScreen = fullscreen;
        if (ResolutionRequested != null) ResolutionRequested(w, h, fullscreen);
        else { width = w; height = h; }
    }
}
