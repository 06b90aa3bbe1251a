using System;
using System.Numerics;
using Engine;

namespace Util;

public static class ExtensionMethods
{
    /// <summary>True when one of <paramref name="values"/> equals <paramref name="s"/>; trimming both sides first when asked.</summary>
    public static bool EqualsAny(this string s, StringComparison comparison, bool trim, params string[] values)
    {
        if (values == null) return false;
        string a = trim ? s.Trim() : s;
        foreach (var v in values)
        {
            if (v == null) continue;
            if (string.Equals(a, trim ? v.Trim() : v, comparison)) return true;
        }
        return false;
    }

    /// <summary>A sprite over the whole texture, pivot in the middle, 100 pixels a world unit.</summary>
    public static Sprite ToSprite(this Texture texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);
}
