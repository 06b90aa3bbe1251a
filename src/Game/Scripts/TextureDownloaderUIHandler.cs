using System;
using Engine;
using Network;

/// <summary>Shows its downloader's progress lines and errors in the overlay; confirming an error retries or falls back to the cache.</summary>
[Needs(typeof(TextureDownloader))]
public class TextureDownloaderUIHandler : Script
{
    TextureDownloader? _textureDownloader;
    bool _warnedNoOverlay;

    protected override void Created() => _textureDownloader = GetComponent<TextureDownloader>();

    protected override void WhenEnabled()
    {
        if (_textureDownloader == null) return;
        _textureDownloader.OnLog += OnLog;
        _textureDownloader.OnError += OnError;
        _textureDownloader.OnTexturesLoaded += OnFinish;
    }

    protected override void WhenDisabled()
    {
        if (_textureDownloader == null) return;
        _textureDownloader.OnLog -= OnLog;
        _textureDownloader.OnError -= OnError;
        _textureDownloader.OnTexturesLoaded -= OnFinish;
    }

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

    public void OnLog(string text) => Overlay()?.Open(text, false);

    public void OnFinish() => Overlay()?.Close();

    public void OnError(TextureDownloader.Error error)
    {
        if (!Enum.IsDefined(error.ErrorType))
            throw new ArgumentOutOfRangeException(nameof(error), error.ErrorType, "unknown texture downloader error");
        var overlay = Overlay();
        if (overlay == null) return;
        var d = _textureDownloader!;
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
