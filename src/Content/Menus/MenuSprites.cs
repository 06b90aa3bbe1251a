using System;
using Engine;

namespace Content.Menus;

/// <summary>Small pictures of the menus drawn at start: the medals and the padlock.</summary>
public static class MenuSprites
{
    static Sprite? _gold, _silver, _bronze, _none, _lock;

    public static Sprite Gold => _gold ??= Medal("medal gold", new Color(1f, 0.8f, 0.15f), false);
    public static Sprite Silver => _silver ??= Medal("medal silver", new Color(0.8f, 0.82f, 0.88f), false);
    public static Sprite Bronze => _bronze ??= Medal("medal bronze", new Color(0.8f, 0.5f, 0.25f), false);
    /// <summary>No medal yet: an empty grey ring.</summary>
    public static Sprite None => _none ??= Medal("medal none", new Color(0.4f, 0.42f, 0.48f), true);
    public static Sprite Lock => _lock ??= Padlock();

    static Sprite Medal(string name, Color colour, bool ringOnly)
    {
        const int n = 64;
        var t = new Texture(n, n) { Name = name, Wrap = TextureWrap.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float outer = Math.Clamp(n / 2f - r, 0, 1);
                float a = ringOnly ? outer * Math.Clamp(r - (n / 2f - 7), 0, 1) : outer;
                // a darker rim and a lighter centre read as a coin
                float shade = ringOnly ? 1f : r > n / 2f - 6 ? 0.75f : 1f - 0.25f * (dy / n + 0.5f) * 0.6f;
                t.SetPixel(x, y, new Color(colour.R * shade, colour.G * shade, colour.B * shade, a));
            }
        t.Apply();
        return Sprite.Create(t);
    }

    static Sprite Padlock()
    {
        const int n = 64;
        var t = new Texture(n, n) { Name = "padlock", Wrap = TextureWrap.Clamp };
        var body = new Color(0.95f, 0.78f, 0.2f, 1f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // body: the lower half; shackle: a ring over it (y up, so the shackle is at high y)
                bool inBody = x >= 10 && x < 54 && y >= 4 && y < 36;
                float dx = x + 0.5f - 32f, dy = y + 0.5f - 38f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool inShackle = y >= 34 && r >= 11 && r <= 18;
                bool keyhole = (x >= 29 && x < 35 && y >= 12 && y < 26);
                var c = inBody && !keyhole ? body : inShackle ? new Color(0.75f, 0.77f, 0.82f, 1f) : Color.Transparent;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return Sprite.Create(t);
    }
}
