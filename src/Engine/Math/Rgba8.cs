using System;

namespace Engine;

/// <summary>An 8-bit RGBA colour (components 0..255), as stored in textures.</summary>
public struct Rgba8 : IEquatable<Rgba8>
{
    public byte R, G, B, A;

    public Rgba8(byte r, byte g, byte b, byte a)
    {
        this.R = r; this.G = g; this.B = b; this.A = a;
    }

    public static implicit operator Color(Rgba8 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public static implicit operator Rgba8(Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public bool Equals(Rgba8 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Rgba8 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Rgba8 x, Rgba8 y) => x.Equals(y);
    public static bool operator !=(Rgba8 x, Rgba8 y) => !x.Equals(y);
    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
