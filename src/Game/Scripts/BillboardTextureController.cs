using Engine;
using Network;

/// <summary>
/// Puts a random downloaded image on each of its billboard materials, changing them every
/// <see cref="updateTime"/> seconds once the downloader has completed a load.
/// </summary>
public class BillboardTextureController : Script
{
    public static readonly int EmissionMapShaderNameId = Shader.PropertyId("_EmissionMap");

    public Material[] materials = System.Array.Empty<Material>();
    public TextureDownloader? textureDownloader;
    /// <summary>Seconds between two changes (at least 10).</summary>
    public float updateTime = 30f;

    TextureDownloader? _subscribed;

    protected override void WhenEnabled()
    {
        if (!IsAlive(textureDownloader)) return;
        _subscribed = textureDownloader;
        _subscribed!.OnTexturesLoaded += OnTexturesLoaded;
        // the downloader may have finished before this billboard existed (it loaded in the menu): start now
        if (_subscribed.HasLoaded && !HasPendingCalls(nameof(UpdateTexture))) OnTexturesLoaded();
    }

    protected override void WhenDisabled()
    {
        if (_subscribed != null) _subscribed.OnTexturesLoaded -= OnTexturesLoaded;
        _subscribed = null;
    }

    public void OnTexturesLoaded()
    {
        CancelCalls();
        CallRepeating(nameof(UpdateTexture), 0f, System.Math.Max(10f, updateTime));
    }

    public void UpdateTexture()
    {
        foreach (var material in materials)
        {
            if (material == null) continue;
            var texture = GetRandomTexture();
            material.MainTexture = texture;
            material.SetTexture(EmissionMapShaderNameId, texture);
        }
    }

    public Texture? GetRandomTexture()
    {
        if (!IsAlive(textureDownloader)) return null;
        var list = textureDownloader!.Textures;
        if (list.Count == 0) return null;
        return list[Util.TeamRandom.Range(list.Count)];
    }
}
