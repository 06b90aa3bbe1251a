using System;

namespace Engine;

public struct TextureDesc
{
    public TextureShape Shape;
    public int Width, Height;
    /// <summary>Number of mip levels; 0 means the full chain down to 1x1.</summary>
    public int MipLevels;
    public GpuFormat Format;
    public string? DebugName;

    public static TextureDesc Tex2D(int w, int h, GpuFormat f, int mips = 1) =>
        new() { Shape = TextureShape.Flat, Width = w, Height = h, Format = f, MipLevels = mips };

    public static int FullChain(int w, int h) => 1 + (int)MathF.Floor(MathF.Log2(Math.Max(1, Math.Max(w, h))));
}
