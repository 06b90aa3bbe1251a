namespace Engine;

/// <summary>Base of textures: size, sampling, and the GPU copy made on first use on the render thread.</summary>
public abstract class TextureBase : EngineObject
{
    FilterMode _filter = FilterMode.Bilinear;
    TextureWrap _wrap = TextureWrap.Repeat;
    int _aniso = 1;
    internal GpuTexture _gpu;
    internal int _gpuGeneration;
    internal bool _samplerDirty = true;

    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode Filter
    {
        get => _filter;
        set { _filter = value; _samplerDirty = true; }
    }

    public TextureWrap Wrap
    {
        get => _wrap;
        set { _wrap = value; _samplerDirty = true; }
    }

    public int Anisotropy
    {
        get => _aniso;
        set { _aniso = System.Math.Clamp(value, 1, 16); _samplerDirty = true; }
    }

    /// <summary>The device texture, created or refreshed as needed. Render thread only.</summary>
    internal GpuTexture GetGpu()
    {
        var dev = Graphics.Device;
        if (_gpuGeneration != Graphics.generation)
        {
            _gpu = default;
            _gpuGeneration = Graphics.generation;
            _samplerDirty = true;
        }
        if (_destroyed) return default;
        Sync(dev);
        if (_samplerDirty && _gpu.Valid)
        {
            _samplerDirty = false;
            var s = new SamplerDesc { Filter = _filter, Wrap = _wrap, Anisotropy = _aniso };
            dev.SetSampler(_gpu, s);
        }
        return _gpu;
    }

    /// <summary>Creates or updates the device copy.</summary>
    internal abstract void Sync(IGraphicsDevice device);

    internal override void OnAssetDestroyed() => ReleaseGpu();

    internal void ReleaseGpu()
    {
        if (_gpu.Valid && _gpuGeneration == Graphics.generation) Graphics.Device.DestroyTexture(_gpu);
        _gpu = default;
    }
}
