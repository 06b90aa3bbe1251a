using System;
using Engine;
using Network;

/// <summary>
/// What the downloader's handlers share: they listen to the downloader on their own object while enabled, and
/// refuse an error of a kind the downloader does not have.
/// </summary>
[Needs(typeof(TextureDownloader))]
public abstract class TextureDownloaderHandler : Script
{
    protected TextureDownloader? Downloader { get; private set; }

    protected override void Created() => Downloader = GetComponent<TextureDownloader>();

    protected override void WhenEnabled()
    {
        if (Downloader == null) return;
        Downloader.OnLog += OnLog;
        Downloader.OnError += OnError;
        Downloader.OnTexturesLoaded += OnFinish;
    }

    protected override void WhenDisabled()
    {
        if (Downloader == null) return;
        Downloader.OnLog -= OnLog;
        Downloader.OnError -= OnError;
        Downloader.OnTexturesLoaded -= OnFinish;
    }

    public abstract void OnLog(string text);

    public abstract void OnFinish();

    public void OnError(TextureDownloader.Error error)
    {
        if (!Enum.IsDefined(error.ErrorType))
            throw new ArgumentOutOfRangeException(nameof(error), error.ErrorType, "unknown texture downloader error");
        Report(error);
    }

    /// <summary>Shows an error of a known kind.</summary>
    protected abstract void Report(TextureDownloader.Error error);
}
