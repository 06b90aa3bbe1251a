namespace Engine;

/// <summary>Application-wide settings the game may change.</summary>
public static class App
{
    /// <summary>Frame-rate cap; 0 or less means uncapped. The app's main loop honours it.</summary>
    public static int FrameRateCap { get; set; } = -1;
    /// <summary>The user's data folder (settings, caches).</summary>
    public static string DataFolder { get; set; } = "";
    public static bool IsQuitting { get; internal set; }
    /// <summary>Developer keys (such as wiping the settings store) work only when the app is started for it.</summary>
    public static bool DebugKeys { get; set; }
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
