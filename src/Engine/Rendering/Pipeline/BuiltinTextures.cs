using System;

namespace Engine;

/// <summary>Small textures the shaders fall back on: plain colours and soft round spots for particles and projectors.</summary>
internal static class BuiltinTextures
{
    static Texture2D? _white, _black, _grey, _normal, _spot;

    public static Texture2D white => _white ??= Solid("white", Color.white);
    public static Texture2D black => _black ??= Solid("black", new Color(0, 0, 0, 0));
    public static Texture2D grey => _grey ??= Solid("grey", Color.grey);
    public static Texture2D normal => _normal ??= Solid("bump", new Color(0.5f, 0.5f, 1f, 1f), linear: true);

    /// <summary>White with an alpha that falls smoothly from the centre to zero at the edge.</summary>
    public static Texture2D spot => _spot ??= Spot();

    static Texture2D Solid(string name, Color c, bool linear = false)
    {
        var t = new Texture2D(4, 4, false, linear) { name = name };
        t.Fill(c);
        return t;
    }

    static Texture2D Spot()
    {
        const int n = 64;
        var t = new Texture2D(n, n, true) { name = "spot", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = 1 - d * d;
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        return t;
    }

    public static Texture2D Named(string name) => name switch
    {
        "black" => black,
        "grey" or "gray" => grey,
        "bump" or "normal" => normal,
        "spot" => spot,
        _ => white,
    };

    public static Texture2D ForProperty(Shader shader, int propertyId) =>
        shader.TryGetProperty(propertyId, out var p) ? Named(p.defaultTexture) : white;
}
