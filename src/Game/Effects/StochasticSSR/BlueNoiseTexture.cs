using System;
using Engine;

namespace Vennel.Rendering;

/// <summary>
/// The blue-noise tile the reflection rays are jittered with, read once from assets/textures: linear values (they are
/// random numbers, not colours), no mip levels, nearest texel, repeating.
/// </summary>
internal static class BlueNoiseTexture
{
    static Texture? _texture;

    /// <summary>The tile, or null when the file is missing or unreadable (logged).</summary>
    public static Texture? Get()
    {
        if (_texture != null && EngineObject.IsAlive(_texture)) return _texture;
        string file = "textures/" + StochasticReflectionsRenderer.NoiseName + ".png";
        if (!Assets.Exists(file))
        {
            Log.Error($"the blue-noise texture '{file}' is not in {Assets.Root}");
            return null;
        }
        var t = new Texture(1, 1, mipChain: false, linear: true) { Name = StochasticReflectionsRenderer.NoiseName };
        if (!t.LoadImage(Assets.ReadBytes(file))) return null;
        t.Filter = FilterMode.Point;
        t.Wrap = TextureWrap.Repeat;
        return _texture = t;
    }
}
