using System;
using System.Numerics;

namespace Engine;

/// <summary>A picture cut from a texture: a rectangle of it in pixels, with a pivot and a size in world units.</summary>
public sealed class Sprite : EngineObject
{
    public Texture Texture { get; }
    /// <summary>The part of the texture, in pixels from its bottom-left corner.</summary>
    public Rect Rect { get; }
    /// <summary>Pivot as a fraction of the sprite's size.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.Texture = texture;
        this.Rect = rect;
        this.Pivot = pivot;
        this.PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.XMin < 0 || rect.YMin < 0 ||
            rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"sprite rectangle {rect} lies outside the {texture.Width}x{texture.Height} texture");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "must be above 0");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>A sprite over the whole texture, pivot in the middle.</summary>
    public static Sprite Create(Texture texture) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), 100f);

    /// <summary>Size in world units (pixels / <see cref="PixelsPerUnit"/>).</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The sprite's extent in world units around its pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            var sz = Size;
            var c = (new Vector2(0.5f) - Pivot) * sz;
            return new Bounds(new Vector3(c, 0), new Vector3(sz, 0));
        }
    }

    /// <summary>Texture coordinates of the sprite's rectangle (0..1, origin bottom-left).</summary>
    internal Rect uvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
