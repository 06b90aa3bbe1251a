using System;
using System.Numerics;
using Engine;
using Network;

namespace Content;

/// <summary>
/// The team-texture downloader with its message overlay and handlers, kept across scenes: the first call builds
/// them, later calls (every scene that wants them) find them alive. Without a configured team URL the game serves
/// its own sample teams from assets/teams over a loopback-only web server and downloads them from there.
/// </summary>
public static class TeamTexturesSetup
{
    public const string CacheKey = "Teams";

    static FolderServer? _server;
    static bool _warnedNoDataFolder;

    /// <summary>The team directory (from --teams-url); null for the built-in server.</summary>
    public static string? Url { get; set; }

    /// <summary>The connectivity probe; null or empty probes the team directory itself.</summary>
    public static string? ProbeUrl { get; set; }

    /// <summary>The live downloader, or null before <see cref="AddTo"/> (or without a data folder).</summary>
    public static TextureDownloaderSingleton? Downloader =>
        EngineObject.IsAlive(TextureDownloaderSingleton.Instance) ? TextureDownloaderSingleton.Instance : null;

    public static void AddTo()
    {
        if (Downloader != null) return;
        if (string.IsNullOrEmpty(App.DataFolder))
        {
            // no data folder (tools, tests that build scenes bare): there is nowhere to keep a cache
            if (!_warnedNoDataFolder) Log.Info("No data folder: the team textures stay off");
            _warnedNoDataFolder = true;
            return;
        }
        string url = FolderUrl(Url ?? BuiltInServerUrl());
        World.Build(() =>
        {
            if (!EngineObject.IsAlive(OverlayCanvasManager.Instance)) BuildOverlay();
            var go = new Entity("Team Textures");
            go.AddComponent<TextureDownloaderSingleton>(d =>
            {
                d.baseUrl = url;
                d.key = CacheKey;
                d.connectivityProbeUrl = ProbeUrl ?? "";
            });
            go.AddComponent<TextureDownloaderUIHandler>();
            go.AddComponent<TextureDownloaderDebugHandler>();
        });
    }

    /// <summary>Folder URLs end with "/", or the listing's links would resolve in the parent folder.</summary>
    internal static string FolderUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Query.Length > 0) return url;
        return u.AbsolutePath.EndsWith('/') ? u.AbsoluteUri : new UriBuilder(u) { Path = u.AbsolutePath + "/" }.Uri.AbsoluteUri;
    }

    static string BuiltInServerUrl()
    {
        if (_server != null) return _server.Url.AbsoluteUri;
        try
        {
            _server = FolderServer.Start(Assets.PathOf("teams"));
            Log.Info($"Serving the sample teams at {_server.Url}");
            return _server.Url.AbsoluteUri;
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException or System.Net.HttpListenerException)
        {
            Log.Warning($"The sample teams cannot be served ({e.Message}); the team textures come from the cache only");
            return "";
        }
    }

    static void BuildOverlay()
    {
        var root = new Entity("Message Overlay");
        var canvasGo = new Entity("Overlay Canvas", root.Transform);
        var canvas = canvasGo.AddComponent<Canvas>(c => { c.DrawOrder = 100; c.ReferenceResolution = new Vector2(1280, 720); });
        var box = RaceUI.Rect("Message Box", canvasGo.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(760, 120), new Vector2(0, -90));
        RaceUI.Panel(box, new Color(0.04f, 0.05f, 0.08f, 0.88f));
        var text = RaceUI.Label("Message", box.Transform, new Vector2(720, 60), new Vector2(0, 22), "", 22, TextAlign.MiddleCenter, bold: true);
        text.Overflow = TextOverflow.Wrap;
        var button = RaceUI.MakeButton("Confirm Button", box.Transform, new Vector2(140, 38), new Vector2(0, -32), "OK", new Color(1f, 0.78f, 0.1f));
        root.AddComponent<OverlayCanvasManager>(o =>
        {
            o.overlayCanvas = canvas;
            o.messageText = text;
            o.confirmButton = button;
        });
        canvasGo.SetActive(false);
    }
}
