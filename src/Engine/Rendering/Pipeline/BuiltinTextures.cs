using System;

namespace Engine;

/// <summary>Small textures the shaders fall back on: plain colours and soft round spots for particles and projectors.</summary>
internal static class BuiltinTextures
{
    static Texture? _white, _black, _grey, _normal, _spot;

    public static Texture White => _white ??= Solid("white", Color.White);
    public static Texture Black => _black ??= Solid("black", new Color(0, 0, 0, 0));
    public static Texture Grey => _grey ??= Solid("grey", Color.Grey);
    public static Texture Normal => _normal ??= Solid("bump", new Color(0.5f, 0.5f, 1f, 1f), linear: true);

    /// <summary>White with an alpha that falls smoothly from the centre to zero at the edge.</summary>
    public static Texture Spot => _spot ??= MakeSpot();

    static Texture Solid(string name, Color c, bool linear = false)
    {
        var t = new Texture(4, 4, false, linear) { Name = name };
        t.Fill(c);
        return t;
    }

    static Texture MakeSpot()
    {
        const int n = 64;
        var t = new Texture(n, n, true) { Name = "spot", Wrap = TextureWrap.Clamp };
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

    public static Texture Named(string name) => name switch
    {
        "black" => Black,
        "grey" or "gray" => Grey,
        "bump" or "normal" => Normal,
        "spot" => Spot,
        _ => White,
    };

    public static Texture ForProperty(Shader shader, int propertyId) =>
        shader.TryGetProperty(propertyId, out var p) ? Named(p.DefaultTexture) : White;
}
