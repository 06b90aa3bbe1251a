using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite (or a plain colour) filling its rectangle. As a filled image only part of it is drawn: a bar
/// along an axis, or a pie slice swept round the centre, by <see cref="FillAmount"/>.
/// </summary>
public class Image : Visual
{
    public enum ImageMode { Simple, Filled }
    public enum FillShape { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    float _fillAmount = 1f;

    public Sprite? Sprite;
    public ImageMode Mode = ImageMode.Simple;
    public FillShape Fill = FillShape.Radial360;
    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or
    /// <see cref="Origin360"/> value for the method in use.</summary>
    public int FillOrigin;
    /// <summary>Radial fills sweep clockwise on screen unless this is off.</summary>
    public bool FillClockwise = true;

    /// <summary>How much of a filled image shows, kept within 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Maths.Clamp01(value);
    }

    internal override Texture? mainTexture => Sprite?.Texture;

    internal override void Populate(UiGeometry g)
    {
        var r = Area.Rect;
        var uv = Sprite != null ? Sprite.uvRect : new Rect(0, 0, 1, 1);
        if (Mode != ImageMode.Filled) { g.Quad(r, uv); return; }
        float f = _fillAmount;
        if (f <= 0) return;
        switch (Fill)
        {
            case FillShape.Horizontal:
            {
                float w = r.Width * f, uw = uv.Width * f;
                if (FillOrigin == (int)OriginHorizontal.Right)
                    g.Quad(new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height));
                else g.Quad(new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, uw, uv.Height));
                break;
            }
            case FillShape.Vertical:
            {
                float h = r.Height * f, uh = uv.Height * f;
                if (FillOrigin == (int)OriginVertical.Top)
                    g.Quad(new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.YMax - uh, uv.Width, uh));
                else g.Quad(new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, uh));
                break;
            }
            default:
                Radial(g, r, uv, f);
                break;
        }
    }

    // a fan from the centre to the rectangle's outline, with a vertex at every corner it passes,
    // so the slice is exact at any fill
    void Radial(UiGeometry g, Rect r, Rect uv, float f)
    {
        float start = (FillOrigin & 3) switch
        {
            (int)Origin360.Right => 0f,
            (int)Origin360.Top => MathF.PI / 2,
            (int)Origin360.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float dir = FillClockwise ? -1f : 1f;
        float sweep = f * MathF.Tau;
        float hw = r.Width / 2, hh = r.Height / 2;
        var c = r.Center;
        Span<float> rel = stackalloc float[6];
        int n = 0;
        rel[n++] = 0;
        float corner = MathF.Atan2(hh, hw);
        Span<float> corners = stackalloc float[4] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        Span<float> inside = stackalloc float[4];
        int k = 0;
        foreach (var a in corners)
        {
            // angle from the start in the sweep's direction, in [0, 2pi)
            float d = (a - start) * dir;
            d %= MathF.Tau;
            if (d < 0) d += MathF.Tau;
            if (d > 1e-5f && d < sweep - 1e-5f) inside[k++] = d;
        }
        inside[..k].Sort();
        for (int i = 0; i < k; i++) rel[n++] = inside[i];
        rel[n++] = sweep;
        var cu = Uv(c, r, uv);
        var prev = Edge(start, c, hw, hh);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(start + dir * rel[i], c, hw, hh);
            // keep the triangles counter-clockwise; the UI draws without culling anyway
            if (dir < 0) g.Triangle(c, cu, next, Uv(next, r, uv), prev, Uv(prev, r, uv));
            else g.Triangle(c, cu, prev, Uv(prev, r, uv), next, Uv(next, r, uv));
            prev = next;
        }
    }

    static Vector2 Edge(float angle, Vector2 c, float hw, float hh)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) > 1e-7f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-7f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return c + new Vector2(dx, dy) * t;
    }

    static Vector2 Uv(Vector2 p, Rect r, Rect uv) => new(
        uv.X + (r.Width > 0 ? (p.X - r.X) / r.Width : 0) * uv.Width,
        uv.Y + (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0) * uv.Height);
}
