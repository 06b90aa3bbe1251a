using System;

namespace Engine;

public enum RenderTextureFormat { ARGB32, ARGBHalf, ARGBFloat, RGHalf, RHalf, RFloat, Depth }

/// <summary>
/// A texture the GPU draws into: a camera's target, or a work image of the later effects (with a mip chain and
/// random write access for compute programs). Its pixels live on the GPU only.
/// </summary>
public sealed class RenderTexture : Texture
{
    readonly int _width, _height;
    internal GpuTexture _depth;
    internal GpuTarget _target;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"render texture size {width}x{height} must be positive");
        _width = width;
        _height = height;
        this.depth = depth;
        this.format = format;
        wrapMode = TextureWrapMode.Clamp;
    }

    public override int width => _width;
    public override int height => _height;
    /// <summary>Bits of the depth buffer: 0 for none.</summary>
    public int depth { get; }
    public RenderTextureFormat format { get; }
    public bool useMipMap { get; set; }
    public bool autoGenerateMips { get; set; } = true;
    public bool enableRandomWrite { get; set; }
    public int mipCount => useMipMap ? TextureDesc.FullChain(_width, _height) : 1;

    public bool IsCreated() => _gpu.valid && _gpuGeneration == Graphics.generation;

    public void Create() => GetGpu();

    public void Release()
    {
        if (_gpuGeneration == Graphics.generation)
        {
            var dev = Graphics.device;
            if (_target.id != 0) dev.DestroyTarget(_target);
            if (_depth.valid) dev.DestroyTexture(_depth);
        }
        _target = default;
        _depth = default;
        ReleaseGpu();
    }

    internal override void OnAssetDestroyed() => Release();

    internal static GpuFormat ToGpu(RenderTextureFormat f) => f switch
    {
        RenderTextureFormat.ARGBHalf => GpuFormat.RGBA16F,
        RenderTextureFormat.ARGBFloat => GpuFormat.RGBA32F,
        RenderTextureFormat.RGHalf => GpuFormat.RG16F,
        RenderTextureFormat.RHalf => GpuFormat.R16F,
        RenderTextureFormat.RFloat => GpuFormat.R32F,
        RenderTextureFormat.Depth => GpuFormat.Depth32F,
        _ => GpuFormat.RGBA8,
    };

    internal bool isHdr => format is RenderTextureFormat.ARGBHalf or RenderTextureFormat.ARGBFloat;

    internal override void Sync(IGraphicsDevice device)
    {
        if (_gpu.valid) return;
        _target = default;
        _depth = default;
        _gpu = device.CreateTexture(new TextureDesc
        {
            shape = TextureShape.Texture2D, width = _width, height = _height, mipLevels = mipCount, format = ToGpu(format), debugName = name,
        });
        _samplerDirty = true;
    }

    /// <summary>The framebuffer over level 0 (with a depth buffer when asked), for drawing into.</summary>
    internal GpuTarget GetTarget()
    {
        var color = GetGpu();
        if (_target.id != 0) return _target;
        var dev = Graphics.device;
        if (format == RenderTextureFormat.Depth)
        {
            _target = dev.CreateTarget(ReadOnlySpan<GpuTexture>.Empty, color);
            return _target;
        }
        if (depth > 0) _depth = dev.CreateTexture(TextureDesc.Tex2D(_width, _height, GpuFormat.Depth32F));
        Span<GpuTexture> colors = stackalloc GpuTexture[1] { color };
        _target = dev.CreateTarget(colors, _depth);
        return _target;
    }
}
