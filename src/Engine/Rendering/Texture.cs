namespace Engine;

/// <summary>Base of textures: size, sampling, and the GPU copy made on first use on the render thread.</summary>
public abstract class Texture : EngineObject
{
    FilterMode _filter = FilterMode.Bilinear;
    TextureWrapMode _wrap = TextureWrapMode.Repeat;
    int _aniso = 1;
    internal GpuTexture _gpu;
    internal int _gpuGeneration;
    internal bool _samplerDirty = true;

    public abstract int width { get; }
    public abstract int height { get; }

    public FilterMode filterMode
    {
        get => _filter;
        set { _filter = value; _samplerDirty = true; }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrap;
        set { _wrap = value; _samplerDirty = true; }
    }

    public int anisoLevel
    {
        get => _aniso;
        set { _aniso = System.Math.Clamp(value, 1, 16); _samplerDirty = true; }
    }

    /// <summary>The device texture, created or refreshed as needed. Render thread only.</summary>
    internal GpuTexture GetGpu()
    {
        var dev = Graphics.device;
        if (_gpuGeneration != Graphics.generation)
        {
            _gpu = default;
            _gpuGeneration = Graphics.generation;
            _samplerDirty = true;
        }
        if (_destroyed) return default;
        Sync(dev);
        if (_samplerDirty && _gpu.valid)
        {
            _samplerDirty = false;
            var s = new SamplerDesc { filter = _filter, wrap = _wrap, anisotropy = _aniso };
            dev.SetSampler(_gpu, s);
        }
        return _gpu;
    }

    /// <summary>Creates or updates the device copy.</summary>
    internal abstract void Sync(IGraphicsDevice device);

    internal override void OnAssetDestroyed() => ReleaseGpu();

    internal void ReleaseGpu()
    {
        if (_gpu.valid && _gpuGeneration == Graphics.generation) Graphics.device.DestroyTexture(_gpu);
        _gpu = default;
    }
}
