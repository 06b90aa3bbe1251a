using System;

namespace Engine;

/// <summary>
/// A texture the GPU draws into: a camera's target, or a work image of the later effects (with a mip chain and
/// random write access for compute programs). Its pixels live on the GPU only.
/// </summary>
public sealed class RenderTarget : TextureBase
{
    readonly int _width, _height;
    internal GpuTexture _depth;
    internal GpuTarget _target;

    public RenderTarget(int width, int height, int depth = 24, TargetFormat format = TargetFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"render texture size {width}x{height} must be positive");
        _width = width;
        _height = height;
        this.Depth = depth;
        this.Format = format;
        Wrap = TextureWrap.Clamp;
    }

    public override int Width => _width;
    public override int Height => _height;
    /// <summary>Bits of the depth buffer: 0 for none.</summary>
    public int Depth { get; }
    public TargetFormat Format { get; }
    /// <summary>A full mip chain down to 1x1 (set before the texture is first used).</summary>
    public bool UseMips { get; set; }
    /// <summary>With <see cref="UseMips"/>: command lists rebuild the levels after each draw into level 0. Off when the
    /// levels are filled by hand (level copies).</summary>
    public bool AutoMips { get; set; } = true;
    /// <summary>Compute programs may write it as an image (random write).</summary>
    public bool ComputeWritable { get; set; }
    GpuTarget[]? _levelTargets;
    public int MipCount => UseMips ? TextureDesc.FullChain(_width, _height) : 1;

    public bool IsCreated() => _gpu.Valid && _gpuGeneration == Graphics.generation;

    public void Create() => GetGpu();

    public void Release()
    {
        if (_gpuGeneration == Graphics.generation)
        {
            var dev = Graphics.Device;
            if (_target.Id != 0) dev.DestroyTarget(_target);
            if (_levelTargets != null) foreach (var t in _levelTargets) if (t.Id != 0) dev.DestroyTarget(t);
            if (_depth.Valid) dev.DestroyTexture(_depth);
        }
        _target = default;
        _depth = default;
        _levelTargets = null;
        ReleaseGpu();
    }

    internal override void OnAssetDestroyed() => Release();

    internal static GpuFormat ToGpu(TargetFormat f) => f switch
    {
        TargetFormat.ARGBHalf => GpuFormat.RGBA16F,
        TargetFormat.ARGBFloat => GpuFormat.RGBA32F,
        TargetFormat.RGHalf => GpuFormat.RG16F,
        TargetFormat.RHalf => GpuFormat.R16F,
        TargetFormat.RFloat => GpuFormat.R32F,
        TargetFormat.Depth => GpuFormat.Depth32F,
        TargetFormat.RG8 => GpuFormat.RG8,
        _ => GpuFormat.RGBA8,
    };

    internal static TargetFormat FromGpu(GpuFormat f) => f switch
    {
        GpuFormat.RGBA16F => TargetFormat.ARGBHalf,
        GpuFormat.RGBA32F => TargetFormat.ARGBFloat,
        GpuFormat.RG16F => TargetFormat.RGHalf,
        GpuFormat.R16F => TargetFormat.RHalf,
        GpuFormat.R32F => TargetFormat.RFloat,
        GpuFormat.RG8 => TargetFormat.RG8,
        GpuFormat.Depth32F => TargetFormat.Depth,
        _ => TargetFormat.ARGB32,
    };

    /// <summary>The colour format of HDR work images on this platform (four half floats).</summary>
    public static TargetFormat DefaultHdrFormat => TargetFormat.ARGBHalf;

    internal bool isHdr => Format is TargetFormat.ARGBHalf or TargetFormat.ARGBFloat;

    internal override void Sync(IGraphicsDevice device)
    {
        if (_gpu.Valid) return;
        _target = default;
        _depth = default;
        _gpu = device.CreateTexture(new TextureDesc
        {
            Shape = TextureShape.Flat, Width = _width, Height = _height, MipLevels = MipCount, Format = ToGpu(Format), DebugName = Name,
        });
        _samplerDirty = true;
    }

    /// <summary>A framebuffer over one mip level above 0 (no depth), for drawing into that level.</summary>
    internal GpuTarget LevelTarget(int level)
    {
        var color = GetGpu();
        _levelTargets ??= new GpuTarget[MipCount];
        if (_levelTargets[level].Id != 0) return _levelTargets[level];
        Span<GpuTexture> colors = stackalloc GpuTexture[1] { color };
        return _levelTargets[level] = Graphics.Device.CreateTarget(colors, default, level);
    }

    /// <summary>The framebuffer over level 0 (with a depth buffer when asked), for drawing into.</summary>
    internal GpuTarget GetTarget()
    {
        var color = GetGpu();
        if (_target.Id != 0) return _target;
        var dev = Graphics.Device;
        if (Format == TargetFormat.Depth)
        {
            _target = dev.CreateTarget(ReadOnlySpan<GpuTexture>.Empty, color);
            return _target;
        }
        if (Depth > 0) _depth = dev.CreateTexture(TextureDesc.Tex2D(_width, _height, GpuFormat.Depth32F));
        Span<GpuTexture> colors = stackalloc GpuTexture[1] { color };
        _target = dev.CreateTarget(colors, _depth);
        return _target;
    }
}
