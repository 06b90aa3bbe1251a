namespace Engine;

/// <summary>Frame and game clocks. Scaled values stand still at time scale 0.</summary>
public static class Clock
{
    internal static float _deltaTime, _unscaledDeltaTime, _time, _unscaledTime, _sceneStartTime, _fixedTime;
    internal static bool _inFixedStep;
    static float _timeScale = 1f;

    /// <summary>Scaled frame time; inside a fixed step it is the fixed step length.</summary>
    public static float FrameTime => _inFixedStep ? StepLength : _deltaTime;
    /// <summary>Real seconds the last frame took, whatever the time scale.</summary>
    public static float RealFrameTime => _unscaledDeltaTime;
    /// <summary>Scaled seconds since the game started; inside a physics step, the time of that step.</summary>
    public static float GameTime => _inFixedStep ? _fixedTime : _time;
    /// <summary>Real seconds since the game started, as of the start of this frame.</summary>
    public static float RealTime => _unscaledTime;
    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static float SceneTime => _time - _sceneStartTime;
    /// <summary>Scaled seconds a physics step lasts.</summary>
    public static float StepLength { get; set; } = 0.02f;
    /// <summary>Longest scaled frame time fed to the game in one frame (a hitch does not become a jump).</summary>
    public static float MaxFrameTime { get; set; } = 1f / 3f;
    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public static int MaxStepsPerFrame { get; set; } = 5;
    public static int FrameCount { get; internal set; }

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
