using System;

namespace Engine;

/// <summary>
/// Names an image in a <see cref="CommandList"/>: a temporary render target (by property id), a texture or render
/// texture object, or one of the camera's own images. Resolved when the list runs, so a temporary may be named before
/// it is taken. <see cref="None"/> names no image.
/// </summary>
public readonly struct TextureRef : IEquatable<TextureRef>
{
    internal enum RefKind : byte { None, Temporary, Asset, Camera }

    internal readonly RefKind kind;
    internal readonly int value;
    internal readonly TextureBase? asset;

    TextureRef(RefKind kind, int value, TextureBase? asset)
    {
        this.kind = kind;
        this.value = value;
        this.asset = asset;
    }

    public static TextureRef None => default;

    /// <summary>The temporary render target held under this property id.</summary>
    public static TextureRef Temporary(int propertyId) => new(RefKind.Temporary, propertyId, null);

    public static TextureRef Of(TextureBase texture) =>
        new(RefKind.Asset, 0, texture ?? throw new ArgumentNullException(nameof(texture)));

    public static TextureRef Of(CameraImage image) => new(RefKind.Camera, (int)image, null);

    public static implicit operator TextureRef(int temporaryId) => Temporary(temporaryId);
    public static implicit operator TextureRef(TextureBase texture) => Of(texture);
    public static implicit operator TextureRef(CameraImage image) => Of(image);

    public bool IsNone => kind == RefKind.None;
    public bool IsTemporary => kind == RefKind.Temporary;
    public bool IsCameraImage => kind == RefKind.Camera;
    /// <summary>The temporary's property id (0 for other kinds).</summary>
    public int PropertyId => kind == RefKind.Temporary ? value : 0;
    public TextureBase? Texture => asset;
    public CameraImage Image => (CameraImage)value;

    public bool Equals(TextureRef o) => kind == o.kind && value == o.value && ReferenceEquals(asset, o.asset);
    public override bool Equals(object? obj) => obj is TextureRef r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(kind, value, asset);
    public static bool operator ==(TextureRef a, TextureRef b) => a.Equals(b);
    public static bool operator !=(TextureRef a, TextureRef b) => !a.Equals(b);

    public override string ToString() => kind switch
    {
        RefKind.Temporary => $"temporary '{Shader.PropertyName(value)}'",
        RefKind.Asset => $"texture '{asset!.Name}'",
        RefKind.Camera => $"camera image {(CameraImage)value}",
        _ => "no image",
    };
}
