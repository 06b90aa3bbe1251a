using System;
using Engine;
using Network;

/// <summary>Writes its downloader's progress, errors and completed loads to the engine log.</summary>
[Needs(typeof(TextureDownloader))]
public class TextureDownloaderDebugHandler : Script
{
    TextureDownloader? _textureDownloader;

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

    public void OnLog(string text) => Log.Info(text);

    public void OnFinish() => Log.Info("Textures loaded");

    public void OnError(TextureDownloader.Error error)
    {
        if (!Enum.IsDefined(error.ErrorType))
            throw new ArgumentOutOfRangeException(nameof(error), error.ErrorType, "unknown texture downloader error");
        Log.Error($"({error.ErrorType}): {error.Message}");
        if (error.Exception != null) Log.Exception(error.Exception, "the texture downloader");
    }
}
