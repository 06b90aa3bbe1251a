using System;

namespace Engine;

/// <summary>What a temporary render target is: the pool hands out a free one with an equal description.</summary>
public readonly record struct TemporaryDesc
{
    public TemporaryDesc(int width, int height, TargetFormat format, FilterMode filter = FilterMode.Bilinear,
        bool useMips = false, bool autoMips = false, bool randomWrite = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"temporary size {width}x{height} must be positive");
        if (format == TargetFormat.Depth) throw new ArgumentException("temporaries are colour images; depth cannot be one");
        Width = width;
        Height = height;
        Format = format;
        Filter = filter;
        UseMips = useMips;
        AutoMips = autoMips;
        RandomWrite = randomWrite;
    }

    public int Width { get; }
    public int Height { get; }
    public TargetFormat Format { get; }
    public FilterMode Filter { get; }
    /// <summary>A full mip chain down to 1x1.</summary>
    public bool UseMips { get; }
    /// <summary>With <see cref="UseMips"/>: the levels are rebuilt after every draw into level 0.</summary>
    public bool AutoMips { get; }
    /// <summary>Compute programs may write it as an image.</summary>
    public bool RandomWrite { get; }

    public int MipCount => UseMips ? TextureDesc.FullChain(Width, Height) : 1;
}
