/*
 * Checks the message overlay, the handlers that pass downloader events on to it or to the log, and
 * the singletons that survive scene changes. MakeOverlay and MakeDownloader build the objects. A
 * test then calls a handler directly or runs a load, and reads the text, the button and the
 * visibility. The overlay is found through a static Instance, so the first one built is the one in
 * use. The downloaders have no usable address, so a full load here ends up working from the cache.
 */
using System;
using System.Globalization;
using Engine;
using Network;
using Xunit;

namespace Game.Tests.Teams;

public class OverlayTests : TeamTest
{
    /// <summary>
    /// These four belong to the first overlay a test builds and are null until MakeOverlay has run,
    /// so Shown, ButtonShown and Click need that call first.
    /// </summary>
    OverlayCanvasManager _overlay = null!;
    Canvas _canvas = null!;
    Label _text = null!;
    Button _button = null!;

    OverlayCanvasManager MakeOverlay(string name = "Overlay")
    {
        OverlayCanvasManager o = null!;
        World.Build(() =>
        {
            var root = new Entity(name);
            var canvasGo = new Entity("Canvas", root.Transform);
            var canvas = canvasGo.AddComponent<Canvas>();
            var label = new Entity("Text", canvasGo.Transform).AddComponent<Label>();
            var button = new Entity("Button", canvasGo.Transform).AddComponent<Button>();
            o = root.AddComponent<OverlayCanvasManager>(x => { x.overlayCanvas = canvas; x.messageText = label; x.confirmButton = button; });
            // A second overlay leaves the fields alone, since it removes itself and its parts
            // would be of no use to the helpers.
            if (_overlay == null) { _overlay = o; _canvas = canvas; _text = label; _button = button; }
        });
        Frame();
        return o;
    }

    (TextureDownloader d, TextureDownloaderUIHandler ui) MakeDownloader()
    {
        TextureDownloader d = null!;
        TextureDownloaderUIHandler ui = null!;
        World.Build(() =>
        {
            var go = new Entity("Downloader");
            // "x" is no absolute address, so neither the probe nor the listing can be reached, and
            // the tests need no server or network.
            d = go.AddComponent<TextureDownloader>(t => { t.loadOnStart = false; t.key = "K"; t.baseUrl = "x"; t.connectivityProbeUrl = "x"; });
            ui = go.AddComponent<TextureDownloaderUIHandler>();
        });
        return (d, ui);
    }

    bool Shown => _canvas.Entity.IsActive;
    bool ButtonShown => _button.Entity.IsActive;

    void Click() => _button.Clicked.Invoke();

    /// <summary>
    /// The last column names what the button does: "offline" loads from the cache, "load" starts a
    /// full load, and "none" just closes the dialog.
    /// </summary>
    [Theory]
    [InlineData(TextureDownloader.ErrorType.ListingFailed, "FAILED TO RETRIEVE LIST", "offline")]
    [InlineData(TextureDownloader.ErrorType.CacheFileError, "AN ERROR OCCURRED", "load")]
    [InlineData(TextureDownloader.ErrorType.DownloadFailed, "FAILED TO DOWNLOAD", "none")]
    [InlineData(TextureDownloader.ErrorType.NetworkUnavailable, "NO INTERNET CONNECTION AVAILABLE. USING CACHE.", "offline")]
    [InlineData(TextureDownloader.ErrorType.ReadFromCacheFailed, "COULD NOT LOAD", "none")]
    [InlineData(TextureDownloader.ErrorType.CachedTextureNotFound, "COULD NOT FIND", "none")]
    public void Each_error_shows_its_text_with_a_button_that_runs_its_action(TextureDownloader.ErrorType type, string shown, string action)
    {
        MakeOverlay();
        var (d, ui) = MakeDownloader();
        var events = new EventRecorder(d);
        string message = type switch
        {
            TextureDownloader.ErrorType.ListingFailed => "Failed to retrieve list of textures online.",
            TextureDownloader.ErrorType.CacheFileError => "An error occurred trying to read the texture cache file: x.",
            TextureDownloader.ErrorType.DownloadFailed => "Failed to download texture: http://h/a.png.",
            TextureDownloader.ErrorType.ReadFromCacheFailed => "Could not load http://h/a.png",
            TextureDownloader.ErrorType.CachedTextureNotFound => "Could not find http://h/a.png in cache",
            _ => "No internet connection.",
        };
        // Calling the handler directly covers error types that a load without a network would not
        // produce.
        ui.OnError(new TextureDownloader.Error(message, type, null));
        Assert.True(Shown);
        Assert.True(ButtonShown);
        Assert.StartsWith(shown, _text.Text);
        // Upper-casing text that is already upper case changes nothing, so equality shows that the
        // whole message was converted, including the part StartsWith does not look at.
        Assert.Equal(_text.Text, _text.Text.ToUpper(CultureInfo.CurrentCulture));

        Click();
        // "Confirm" is logged only if the dialog carries an action, so its count separates the two
        // kinds of dialog.
        Assert.Equal(action == "none" ? 0 : 1, CountLogged("Confirm"));
        // the offline load and the full load both start with their first line at once; a plain dialog just closes
        string? first = events.Lines.Count > 0 ? events.Lines[0] : null;
        // The recorder was attached before the click, so its first line shows which load began.
        // The cache is empty, so the offline load has nothing to report before "loaded".
        Assert.Equal(action switch { "offline" => "loaded", "load" => "log: Checking internet connection...", _ => null }, first);
        // Returns at once when no load is running. The full load needs frames to finish, and its
        // end closes the overlay that its own messages opened.
        RunUntil(() => !d.IsLoading);
        Assert.False(Shown);
    }

    [Fact]
    public void A_progress_line_shows_without_a_button_and_the_finished_load_closes_it()
    {
        MakeOverlay();
        var (d, ui) = MakeDownloader();
        ui.OnLog("Downloading texture: straße");
        Assert.True(Shown);
        Assert.False(ButtonShown);
        // The expected text is made with the same culture call, so the test makes no assumption of
        // its own about how "ß" is upper-cased.
        Assert.Equal("Downloading texture: straße".ToUpper(CultureInfo.CurrentCulture), _text.Text);
        ui.OnFinish();
        Assert.False(Shown);
    }

    [Fact]
    public void A_plain_dialog_after_an_action_dialog_only_closes_the_overlay()
    {
        MakeOverlay();
        int ran = 0;
        _overlay.Open("first", () => ran++);
        // This overload shows a button but takes no action. It must also clear the action of the
        // first dialog, or the click would run something the visible text no longer mentions.
        _overlay.Open("Now something else", true);
        Click();
        Assert.Equal(0, ran);
        Assert.False(Shown);
        Assert.Equal(0, CountLogged("Confirm"));
    }

    [Fact]
    public void Confirming_runs_the_action_before_the_overlay_closes()
    {
        MakeOverlay();
        bool shownDuringAction = false;
        // The action notes whether the overlay is visible while it runs; closing first would
        // record false.
        _overlay.Open("retry?", () => shownDuringAction = Shown);
        Click();
        Assert.True(shownDuringAction);
        Assert.False(Shown);
        Assert.Equal(1, CountLogged("Confirm"));
    }

    [Fact]
    public void A_second_overlay_removes_itself_and_the_first_stays()
    {
        var first = MakeOverlay("First");
        var second = MakeOverlay("Second");
        // The first overlay keeps the static Instance, so code that already uses it is not
        // switched to an object about to vanish.
        Assert.Same(first, OverlayCanvasManager.Instance);
        Assert.False(Engine.EngineObject.IsAlive(second));
    }

    [Fact]
    public void Without_an_overlay_the_handler_warns_once_and_the_load_goes_on()
    {
        var (d, _) = MakeDownloader();
        var events = new EventRecorder(d);
        d.Load(true);
        RunUntil(() => !d.IsLoading);
        Assert.Equal(1, events.Loaded);
        // A load raises several events, each of which would need the overlay, yet the warning
        // appears once and the load still reaches its end.
        Assert.Equal(1, CountLogged("there is no message overlay"));
    }

    [Fact]
    public void Starting_offline_with_a_cache_ends_with_the_overlay_closed_and_the_dialog_action_unrun()
    {
        MakeOverlay();
        var (d, _) = MakeDownloader();
        // The entry is registered first, and its path is asked for afterwards. The folder is
        // created by hand because File.Copy does not create it.
        d.SaveTextureToCache(new Uri("http://h/a.png"), null);
        System.IO.Directory.CreateDirectory(d.TextureCacheDirectoryPath);
        System.IO.File.Copy(TeamSamples.PathOf("Comets.png"), d.GetTexturePath(new Uri("http://h/a.png")));
        var seen = new System.Collections.Generic.List<(string text, bool button)>();
        // Handlers run in the order they were attached. The overlay's handler came first, so each
        // sample shows the overlay with that line already on it.
        d.OnLog += _ => seen.Add((_text.Text, ButtonShown));
        d.Load(true);
        RunUntil(() => !d.IsLoading);
        Assert.Equal(("CHECKING INTERNET CONNECTION...", false), seen[0]);
        // Between the two lines the missing connection opens a dialog with a button. The next
        // progress line replaces it and hides the button, so the dialog's action never runs.
        Assert.Equal(("LOADING TEXTURE FROM CACHE: A", false), seen[1]);
        Assert.False(Shown);
        Assert.Single(d.Textures);
    }

    [Fact]
    public void The_debug_handler_logs_events_and_an_error_with_its_exception()
    {
        // One error event gives two log errors: the message with its type, and the exception that
        // came with it.
        ExpectError("(ListingFailed): Failed to retrieve list of textures online.");
        ExpectError("boom");
        TextureDownloaderDebugHandler debug = null!;
        World.Build(() =>
        {
            var go = new Entity("Downloader");
            go.AddComponent<TextureDownloader>(t => t.loadOnStart = false);
            debug = go.AddComponent<TextureDownloaderDebugHandler>();
        });
        debug.OnLog("a line");
        debug.OnFinish();
        debug.OnError(new TextureDownloader.Error("Failed to retrieve list of textures online.", TextureDownloader.ErrorType.ListingFailed, new InvalidOperationException("boom")));
        Assert.Equal(1, CountLogged("a line"));
        Assert.Equal(1, CountLogged("Textures loaded"));
        // The value 6 lies outside the error types the handler knows, and such a value throws
        // instead of being logged under a wrong name.
        Assert.Throws<ArgumentOutOfRangeException>(() => debug.OnError(new TextureDownloader.Error("x", (TextureDownloader.ErrorType)6, null)));
    }

    [Fact]
    public void A_key_is_held_by_its_first_object_even_after_that_one_is_gone()
    {
        PersistentSingletonByKey a = null!, b = null!, c = null!;
        World.Build(() =>
        {
            a = new Entity("A").AddComponent<PersistentSingletonByKey>(p => p.key = "music");
            b = new Entity("B").AddComponent<PersistentSingletonByKey>(p => p.key = "music");
            c = new Entity("C").AddComponent<PersistentSingletonByKey>(p => p.key = "other");
        });
        Assert.True(EngineObject.IsAlive(a));
        // The second object with the key "music" goes, while "other" is a separate key and does
        // not compete.
        Assert.False(EngineObject.IsAlive(b));
        Assert.True(EngineObject.IsAlive(c));
        EngineObject.Destroy(a.Entity);
        Frame();
        PersistentSingletonByKey d = null!;
        World.Build(() => d = new Entity("D").AddComponent<PersistentSingletonByKey>(p => p.key = "music"));
        // Destroying the holder does not free its key, so a later object with that key is removed
        // although no live one holds it.
        Assert.False(EngineObject.IsAlive(d));
    }

    [Fact]
    public void A_second_downloader_singleton_removes_its_object_and_the_first_survives_a_scene_change()
    {
        Scene.Register("Teams A", () => new Entity("Downloader").AddComponent<TextureDownloaderSingleton>(t => t.loadOnStart = false));
        Scene.LoadNow("Teams A");
        var first = TextureDownloaderSingleton.Instance;
        // Loading the scene again runs the factory again and makes a second downloader. The first
        // was carried over, so the new one has to go, leaving one in the scene.
        Scene.LoadNow("Teams A");
        Assert.Same(first, TextureDownloaderSingleton.Instance);
        Assert.True(EngineObject.IsAlive(first));
        Assert.Single(Scene.FindAll<TextureDownloaderSingleton>());
    }
}
