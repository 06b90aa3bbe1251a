using System;
using System.Collections.Generic;
using System.IO;
using SkiaSharp;

namespace Engine;

/// <summary>
/// A TrueType font whose glyphs are rasterised on demand, at the exact pixel size they are shown at,
/// into one shared atlas texture (white, coverage in alpha).
/// </summary>
public sealed class Font : EngineObject, IDisposable
{
    internal const int AtlasSize = 1024;

    internal struct Glyph
    {
        public float Advance;
        public int Left, Top, Width, Height; // pixels: left bearing, top above the baseline
        public Rect Uv;
    }

    readonly SKTypeface _typeface;
    readonly Dictionary<(char, int), Glyph> _glyphs = new();
    readonly Dictionary<int, (float ascent, float lineHeight)> _metrics = new();
    readonly SKFont _skFont;
    readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    int _shelfX = 1, _shelfY = 1, _shelfH;
    Texture? _atlas;
    bool _atlasDirty;

    static Font? _default, _bold;

    Font(SKTypeface typeface, string name)
    {
        _typeface = typeface;
        this.Name = name;
        _skFont = new SKFont(typeface) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
    }

    /// <summary>Loads a TTF or OTF file; throws <see cref="IOException"/> naming the file when it is not a font.</summary>
    public static Font Load(string path)
    {
        var tf = SKTypeface.FromFile(path) ?? throw new IOException($"'{path}' is not a font file SkiaSharp can read");
        return new Font(tf, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>The game's text face (DejaVu Sans, shipped in assets/fonts).</summary>
    public static Font Default => _default ??= LoadShipped("fonts/DejaVuSans.ttf");
    public static Font DefaultBold => _bold ??= LoadShipped("fonts/DejaVuSans-Bold.ttf");

    /// <summary>Bumped when the atlas starts over: glyph places from before are void.</summary>
    internal int generation { get; private set; }

    static Font LoadShipped(string relative)
    {
        try { return Load(FindAsset(relative)); }
        catch (IOException e)
        {
            // a broken install still shows text, in whatever face the system offers
            Log.Error($"{e.Message}; using the system's default typeface");
            return new Font(SKTypeface.Default, "system default");
        }
    }

    /// <summary>Looks next to the program first, then up the folders to the repository's assets.</summary>
    internal static string FindAsset(string relative)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "assets", relative);
                if (File.Exists(p)) return p;
            }
        throw new FileNotFoundException($"cannot find assets/{relative} above {AppContext.BaseDirectory}");
    }

    /// <summary>The atlas, with any glyphs added since the last call uploaded.</summary>
    internal Texture atlas
    {
        get
        {
            _atlas ??= NewAtlas();
            if (_atlasDirty) { _atlas.Apply(false); _atlasDirty = false; }
            return _atlas;
        }
    }

    static Texture NewAtlas()
    {
        var t = new Texture(AtlasSize, AtlasSize, false, true) { Name = "font atlas", Filter = FilterMode.Bilinear };
        var px = t.GetRawData();
        for (int i = 0; i < px.Length; i += 4) { px[i] = px[i + 1] = px[i + 2] = 255; px[i + 3] = 0; }
        return t;
    }

    /// <summary>Distance from the top of a line to its baseline, and from baseline to baseline, in pixels.</summary>
    internal (float ascent, float lineHeight) Metrics(int pixelSize)
    {
        if (_metrics.TryGetValue(pixelSize, out var m)) return m;
        _skFont.Size = pixelSize;
        var fm = _skFont.Metrics;
        m = (-fm.Ascent, -fm.Ascent + fm.Descent + fm.Leading);
        _metrics[pixelSize] = m;
        return m;
    }

    internal Glyph GetGlyph(char c, int pixelSize)
    {
        if (_glyphs.TryGetValue((c, pixelSize), out var g)) return g;
        g = Rasterise(c, pixelSize);
        _glyphs[(c, pixelSize)] = g;
        return g;
    }

    Glyph Rasterise(char c, int px)
    {
        _skFont.Size = px;
        string s = c.ToString();
        float advance = _skFont.MeasureText(s, out SKRect bounds, _paint);
        var g = new Glyph { Advance = advance };
        if (char.IsWhiteSpace(c) || bounds.Width <= 0 || bounds.Height <= 0) return g;
        int w = (int)MathF.Ceiling(bounds.Width) + 2, h = (int)MathF.Ceiling(bounds.Height) + 2;
        if (w > AtlasSize / 2 || h > AtlasSize / 2) return g; // absurd sizes draw nothing rather than eat the atlas
        if (!Reserve(w, h, out int ax, out int ay))
        {
            // full: start a fresh atlas; text asks again for what it needs next frame
            _glyphs.Clear();
            generation++;
            var px0 = atlas.GetRawData();
            for (int i = 0; i < px0.Length; i += 4) px0[i + 3] = 0;
            _shelfX = _shelfY = 1; _shelfH = 0;
            Reserve(w, h, out ax, out ay);
        }
        int left = (int)MathF.Floor(bounds.Left) - 1, top = (int)MathF.Ceiling(-bounds.Top) + 1;
        using (var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.DrawText(s, -left, top, SKTextAlign.Left, _skFont, _paint);
            }
            var dst = atlas.GetRawData();
            var src = bmp.GetPixelSpan();
            int stride = bmp.RowBytes;
            // bitmap rows run top-down, the atlas bottom-up
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    dst[((ay + (h - 1 - y)) * AtlasSize + ax + x) * 4 + 3] = src[y * stride + x];
        }
        _atlasDirty = true;
        g.Left = left;
        g.Top = top;
        g.Width = w;
        g.Height = h;
        g.Uv = new Rect(ax / (float)AtlasSize, ay / (float)AtlasSize, w / (float)AtlasSize, h / (float)AtlasSize);
        return g;
    }

    bool Reserve(int w, int h, out int x, out int y)
    {
        if (_shelfX + w + 1 > AtlasSize) { _shelfX = 1; _shelfY += _shelfH + 1; _shelfH = 0; }
        x = _shelfX; y = _shelfY;
        if (_shelfY + h + 1 > AtlasSize) return false;
        _shelfX += w + 1;
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    public void Dispose()
    {
        _skFont.Dispose();
        _paint.Dispose();
        _typeface.Dispose();
    }
}
