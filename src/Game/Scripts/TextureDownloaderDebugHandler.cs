using Engine;
using Network;

/// <summary>Writes its downloader's progress, errors and completed loads to the engine log.</summary>
public class TextureDownloaderDebugHandler : TextureDownloaderHandler
{
    public override void OnLog(string text) => Log.Info(text);

    public override void OnFinish() => Log.Info("Textures loaded");

    protected override void Report(TextureDownloader.Error error)
    {
        Log.Error($"({error.ErrorType}): {error.Message}");
        if (error.Exception != null) Log.Exception(error.Exception, "the texture downloader");
    }
}
