using Engine;
using Network;

/// <summary>Shows its downloader's progress lines and errors in the overlay; confirming an error retries or falls back to the cache.</summary>
public class TextureDownloaderUIHandler : TextureDownloaderHandler
{
    bool _warnedNoOverlay;

    OverlayCanvasManager? Overlay()
    {
        var overlay = OverlayCanvasManager.Instance;
        if (IsAlive(overlay)) return overlay;
        if (!_warnedNoOverlay)
        {
            _warnedNoOverlay = true;
            Log.Warning($"{nameof(TextureDownloaderUIHandler)} on '{Entity.Name}': there is no message overlay; texture progress is not shown");
        }
        return null;
    }

    public override void OnLog(string text) => Overlay()?.Open(text, false);

    public override void OnFinish() => Overlay()?.Close();

    protected override void Report(TextureDownloader.Error error)
    {
        var overlay = Overlay();
        if (overlay == null) return;
        var d = Downloader!;
        string Upper(string s) => s.ToUpper(System.Globalization.CultureInfo.CurrentCulture);
        switch (error.ErrorType)
        {
            case TextureDownloader.ErrorType.ListingFailed: overlay.Open(Upper(error.Message), d.LoadTexturesOffline); break;
            case TextureDownloader.ErrorType.CacheFileError: overlay.Open(Upper(error.Message), () => d.Load(true)); break;
            case TextureDownloader.ErrorType.NetworkUnavailable:
                overlay.Open(Upper("No internet connection available. Using cache."), d.LoadTexturesOffline);
                break;
            default: overlay.Open(Upper(error.Message), true); break;
        }
    }
}
