using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>A label: text in its rectangle, wrapped at word boundaries and aligned by <see cref="Alignment"/>.</summary>
public class Label : Visual
{
    string _text = "";
    public Font? Font;
    public int FontSize = 14;
    public FontStyle FontStyle = FontStyle.Normal;
    public TextAlign Alignment = TextAlign.UpperLeft;
    public TextOverflow Overflow = TextOverflow.Wrap;
    public float LineSpacing = 1f;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    // placed glyphs in local units, kept until something that changes them does
    struct Placed { public Rect Rect; public Rect Uv; }
    readonly List<Placed> _placed = new();
    (string text, Font font, int gen, int px, float scale, TextAlign align, TextOverflow wrap, float spacing, Rect rect) _key;
    bool _keyValid;
    float _preferredWidth, _preferredHeight;

    Font activeFont => Font ?? (FontStyle == FontStyle.Bold ? Font.DefaultBold : Font.Default);

    internal override Texture? mainTexture => activeFont.atlas;

    float Scale()
    {
        var c = Canvas;
        return c != null ? Math.Max(1e-3f, c.Scale) : 1f;
    }

    /// <summary>Width the text needs on one line per paragraph, in canvas units.</summary>
    public float PreferredWidth { get { Layout(); return _preferredWidth; } }
    public float PreferredHeight { get { Layout(); return _preferredHeight; } }

    internal override void Populate(UiGeometry g)
    {
        Layout();
        foreach (var p in _placed) g.Quad(p.Rect, p.Uv);
    }

    void Layout()
    {
        var f = activeFont;
        int gen = f.generation;
        LayoutOnce(f);
        // the atlas filled up half-way through: lay out again against the fresh one
        if (f.generation != gen) { _keyValid = false; LayoutOnce(f); }
    }

    void LayoutOnce(Font f)
    {
        float scale = Scale();
        int px = Math.Max(1, (int)MathF.Round(FontSize * scale));
        var rect = Area.Rect;
        var key = (_text, f, f.generation, px, scale, Alignment, Overflow, LineSpacing, rect);
        if (_keyValid && key.Equals(_key)) return;
        _key = key;
        _keyValid = true;
        _placed.Clear();

        var (ascent, lineHeightPx) = f.Metrics(px);
        float unit = 1f / scale; // canvas units per pixel
        float lineHeight = lineHeightPx * LineSpacing * unit;
        float maxWidth = Overflow == TextOverflow.Wrap ? rect.Width : float.PositiveInfinity;

        // break into lines: (start, end) ranges of the string
        var lines = new List<(int start, int end, float width)>();
        _preferredWidth = 0;
        int i = 0;
        while (i <= _text.Length)
        {
            int paraEnd = _text.IndexOf('\n', i);
            if (paraEnd < 0) paraEnd = _text.Length;
            BreakParagraph(f, px, unit, i, paraEnd, maxWidth, lines);
            _preferredWidth = Math.Max(_preferredWidth, MeasureSpan(f, px, unit, i, paraEnd));
            i = paraEnd + 1;
        }
        float block = lines.Count * lineHeight;
        _preferredHeight = block;

        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block / 2,
            _ => rect.YMin + block,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var (s, e, w) = lines[li];
            float x = col switch { 0 => rect.XMin, 1 => rect.Center.X - w / 2, _ => rect.XMax - w };
            float baseline = top - li * lineHeight - ascent * unit;
            // whole pixels keep small text sharp
            x = MathF.Round(x * scale) / scale;
            baseline = MathF.Round(baseline * scale) / scale;
            for (int k = s; k < e; k++)
            {
                var gl = f.GetGlyph(_text[k], px);
                if (gl.Width > 0)
                {
                    var r = new Rect(x + gl.Left * unit, baseline + (gl.Top - gl.Height) * unit, gl.Width * unit, gl.Height * unit);
                    _placed.Add(new Placed { Rect = r, Uv = gl.Uv });
                }
                x += gl.Advance * unit;
            }
        }
    }

    float MeasureSpan(Font f, int px, float unit, int start, int end)
    {
        float w = 0;
        for (int k = start; k < end; k++) w += f.GetGlyph(_text[k], px).Advance * unit;
        return w;
    }

    void BreakParagraph(Font f, int px, float unit, int start, int end, float maxWidth, List<(int, int, float)> lines)
    {
        int lineStart = start;
        float lineWidth = 0;
        int lastBreak = -1;
        float widthAtBreak = 0;
        for (int k = start; k < end; k++)
        {
            char c = _text[k];
            float adv = f.GetGlyph(c, px).Advance * unit;
            if (c == ' ') { lastBreak = k; widthAtBreak = lineWidth; }
            if (lineWidth + adv > maxWidth && k > lineStart && c != ' ')
            {
                if (lastBreak >= lineStart)
                {
                    lines.Add((lineStart, lastBreak, widthAtBreak));
                    lineStart = lastBreak + 1;
                    lineWidth = MeasureSpan(f, px, unit, lineStart, k);
                }
                else
                {
                    // one word longer than the line: break it where it overflows
                    lines.Add((lineStart, k, lineWidth));
                    lineStart = k;
                    lineWidth = 0;
                }
                lastBreak = -1;
            }
            lineWidth += adv;
        }
        // trailing spaces take no room at the end of a line
        int stop = end;
        while (stop > lineStart && _text[stop - 1] == ' ') stop--;
        lines.Add((lineStart, end, MeasureSpan(f, px, unit, lineStart, stop)));
    }
}
