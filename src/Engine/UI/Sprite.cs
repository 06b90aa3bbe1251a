using System;
using System.Numerics;

namespace Engine;

/// <summary>A picture cut from a texture: a rectangle of it in pixels, with a pivot and a size in world units.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    /// <summary>The part of the texture, in pixels from its bottom-left corner.</summary>
    public Rect rect { get; }
    /// <summary>Pivot as a fraction of the sprite's size.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.xMin < 0 || rect.yMin < 0 ||
            rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException($"sprite rectangle {rect} lies outside the {texture.width}x{texture.height} texture");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "must be above 0");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>A sprite over the whole texture, pivot in the middle.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f), 100f);

    /// <summary>Size in world units (pixels / <see cref="pixelsPerUnit"/>).</summary>
    public Vector2 size => rect.size / pixelsPerUnit;

    /// <summary>The sprite's extent in world units around its pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var sz = size;
            var c = (new Vector2(0.5f) - pivot) * sz;
            return new Bounds(new Vector3(c, 0), new Vector3(sz, 0));
        }
    }

    /// <summary>Texture coordinates of the sprite's rectangle (0..1, origin bottom-left).</summary>
    internal Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
