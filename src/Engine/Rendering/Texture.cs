using System;
using System.IO;
using SkiaSharp;

namespace Engine;

/// <summary>
/// A 2D RGBA texture whose pixels stay readable on the CPU. Pixel (0, 0) is the bottom-left corner, as in texture
/// coordinates. Changes reach the GPU after <see cref="Apply"/>, uploaded on the render thread at first use, so
/// <see cref="LoadImage"/> may run on a worker thread.
/// </summary>
public sealed class Texture : TextureBase
{
    /// <summary>Larger images are refused: a downloaded file must not be able to claim gigabytes.</summary>
    public const int MaxSize = 8192;

    readonly object _sync = new();
    byte[] _pixels;
    int _width, _height;
    bool _mipChain;
    int _uploadedWidth, _uploadedHeight;
    int _contentVersion = 1, _uploadedVersion;

    /// <summary>True for data textures (masks, normal maps): sampled as stored, not as sRGB colour.</summary>
    public bool IsLinear { get; }

    public Texture(int width, int height, bool mipChain = true, bool linear = false)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _mipChain = mipChain;
        this.IsLinear = linear;
        _pixels = new byte[width * height * 4];
    }

    public override int Width => _width;
    public override int Height => _height;
    public int MipCount => _mipChain ? TextureDesc.FullChain(_width, _height) : 1;
    public bool IsReadable => true;

    static void CheckSize(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > MaxSize || h > MaxSize)
            throw new ArgumentException($"texture size {w}x{h} is outside 1..{MaxSize}");
    }

    /// <summary>Resizes the texture; the pixels become transparent black.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        lock (_sync)
        {
            _width = width;
            _height = height;
            _pixels = new byte[width * height * 4];
        }
    }

    // ---- pixels ----

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        int i = (y * _width + x) * 4;
        var p = _pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Bilinear sample at texture coordinates (0..1, clamped).</summary>
    public Color SampleBilinear(float u, float v)
    {
        float fx = Math.Clamp(u, 0f, 1f) * _width - 0.5f, fy = Math.Clamp(v, 0f, 1f) * _height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        Rgba8 b = c;
        int i = (y * _width + x) * 4;
        _pixels[i] = b.R; _pixels[i + 1] = b.G; _pixels[i + 2] = b.B; _pixels[i + 3] = b.A;
    }

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[_width * _height];
        var p = _pixels;
        for (int i = 0; i < result.Length; i++)
            result[i] = Color.FromBytes(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
        return result;
    }

    public Rgba8[] GetRgba8()
    {
        var result = new Rgba8[_width * _height];
        var p = _pixels;
        for (int i = 0; i < result.Length; i++)
            result[i] = new Rgba8(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _width * _height)
            throw new ArgumentException($"{colors.Length} colours given for a {_width}x{_height} texture");
        for (int i = 0; i < colors.Length; i++)
        {
            Rgba8 b = colors[i];
            _pixels[i * 4] = b.R; _pixels[i * 4 + 1] = b.G; _pixels[i * 4 + 2] = b.B; _pixels[i * 4 + 3] = b.A;
        }
    }

    public void SetRgba8(Rgba8[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _width * _height)
            throw new ArgumentException($"{colors.Length} colours given for a {_width}x{_height} texture");
        for (int i = 0; i < colors.Length; i++)
        {
            var b = colors[i];
            _pixels[i * 4] = b.R; _pixels[i * 4 + 1] = b.G; _pixels[i * 4 + 2] = b.B; _pixels[i * 4 + 3] = b.A;
        }
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color c)
    {
        Rgba8 b = c;
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = b.R; _pixels[i + 1] = b.G; _pixels[i + 2] = b.B; _pixels[i + 3] = b.A;
        }
    }

    /// <summary>The raw RGBA bytes, bottom row first (read-only use; call <see cref="Apply"/> after writing).</summary>
    public Span<byte> GetRawData() => _pixels;

    /// <summary>Sends the pixel changes to the GPU (on its next use by the renderer).</summary>
    public void Apply(bool updateMipmaps = true)
    {
        lock (_sync) _contentVersion++;
    }

    // ---- image files ----

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG. On data that is not a supported image, logs an error and
    /// returns false, leaving the texture unchanged.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (!TryDecode(data, out var pixels, out int w, out int h, out string error))
        {
            Log.Error($"Texture '{Name}': {error}");
            return false;
        }
        lock (_sync)
        {
            _pixels = pixels;
            _width = w;
            _height = h;
            _contentVersion++;
        }
        return true;
    }

    /// <summary>Decodes a PNG or JPEG file into a new texture; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        if (!TryDecode(data, out var pixels, out int w, out int h, out string error))
            throw new InvalidDataException(error);
        var t = new Texture(w, h) { Name = name };
        t._pixels = pixels;
        return t;
    }

    static bool TryDecode(byte[]? data, out byte[] pixels, out int width, out int height, out string error)
    {
        pixels = Array.Empty<byte>();
        width = height = 0;
        if (data == null || data.Length == 0) { error = "no image data"; return false; }
        try
        {
            using var stream = new SKMemoryStream(data);
            using var codec = SKCodec.Create(stream);
            if (codec == null) { error = "the data is not a PNG or JPEG image"; return false; }
            if (codec.EncodedFormat != SKEncodedImageFormat.Png && codec.EncodedFormat != SKEncodedImageFormat.Jpeg)
            {
                error = $"unsupported image format {codec.EncodedFormat} (PNG or JPEG expected)";
                return false;
            }
            var info = codec.Info;
            if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSize || info.Height > MaxSize)
            {
                error = $"image size {info.Width}x{info.Height} is outside 1..{MaxSize}";
                return false;
            }
            var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(target);
            var result = codec.GetPixels(target, bitmap.GetPixels());
            if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
            {
                error = $"the image could not be decoded ({result})";
                return false;
            }
            width = info.Width;
            height = info.Height;
            var top = new byte[width * height * 4];
            System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), top, 0, top.Length);
            Screenshot.FlipRows(top, width, height); // files store the top row first
            pixels = top;
            error = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"the image could not be decoded: {e.Message}";
            return false;
        }
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodePng()
    {
        byte[] copy;
        int w, h;
        lock (_sync)
        {
            copy = (byte[])_pixels.Clone();
            w = _width;
            h = _height;
        }
        Screenshot.FlipRows(copy, w, h);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(copy, 0, bitmap.GetPixels(), copy.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // ---- GPU ----

    internal override void Sync(IGraphicsDevice device)
    {
        lock (_sync)
        {
            if (_gpu.Valid && _uploadedVersion == _contentVersion) return;
            if (_gpu.Valid && (_uploadedWidth != _width || _uploadedHeight != _height))
            {
                device.DestroyTexture(_gpu);
                _gpu = default;
            }
            if (!_gpu.Valid)
            {
                int mips = _mipChain ? TextureDesc.FullChain(_width, _height) : 1;
                _gpu = device.CreateTexture(new TextureDesc
                {
                    Shape = TextureShape.Flat, Width = _width, Height = _height, MipLevels = mips,
                    Format = IsLinear ? GpuFormat.RGBA8 : GpuFormat.RGBA8Srgb, DebugName = Name,
                });
                _uploadedWidth = _width;
                _uploadedHeight = _height;
                _samplerDirty = true;
            }
            device.UploadTexture(_gpu, 0, 0, 0, 0, _width, _height, _pixels);
            if (_mipChain) device.GenerateMipmaps(_gpu);
            _uploadedVersion = _contentVersion;
        }
    }
}
