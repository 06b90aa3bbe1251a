using Engine;

namespace Network;

/// <summary>The texture downloader that lives across scenes: the first live one wins, a later one removes its own object.</summary>
public class TextureDownloaderSingleton : TextureDownloader
{
    public static TextureDownloaderSingleton? Instance;

    protected override void Created()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(Entity);
            return;
        }
        Instance = this;
        KeepAcrossScenes(Entity);
    }
}
