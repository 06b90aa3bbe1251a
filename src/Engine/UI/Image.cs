using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite (or a plain colour) filling its rectangle. As a filled image only part of it is drawn: a bar
/// along an axis, or a pie slice swept round the centre, by <see cref="fillAmount"/>.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    float _fillAmount = 1f;

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or
    /// <see cref="Origin360"/> value for the method in use.</summary>
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise on screen unless this is off.</summary>
    public bool fillClockwise = true;

    /// <summary>How much of a filled image shows, kept within 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Maths.Clamp01(value);
    }

    internal override Texture2D? mainTexture => sprite?.texture;

    internal override void Populate(UIGeometry g)
    {
        var r = rectTransform.rect;
        var uv = sprite != null ? sprite.uvRect : new Rect(0, 0, 1, 1);
        if (type != Type.Filled) { g.Quad(r, uv); return; }
        float f = _fillAmount;
        if (f <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f, uw = uv.width * f;
                if (fillOrigin == (int)OriginHorizontal.Right)
                    g.Quad(new Rect(r.xMax - w, r.y, w, r.height), new Rect(uv.xMax - uw, uv.y, uw, uv.height));
                else g.Quad(new Rect(r.x, r.y, w, r.height), new Rect(uv.x, uv.y, uw, uv.height));
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f, uh = uv.height * f;
                if (fillOrigin == (int)OriginVertical.Top)
                    g.Quad(new Rect(r.x, r.yMax - h, r.width, h), new Rect(uv.x, uv.yMax - uh, uv.width, uh));
                else g.Quad(new Rect(r.x, r.y, r.width, h), new Rect(uv.x, uv.y, uv.width, uh));
                break;
            }
            default:
                Radial(g, r, uv, f);
                break;
        }
    }

    // a fan from the centre to the rectangle's outline, with a vertex at every corner it passes,
    // so the slice is exact at any fill
    void Radial(UIGeometry g, Rect r, Rect uv, float f)
    {
        float start = (fillOrigin & 3) switch
        {
            (int)Origin360.Right => 0f,
            (int)Origin360.Top => MathF.PI / 2,
            (int)Origin360.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = f * MathF.Tau;
        float hw = r.width / 2, hh = r.height / 2;
        var c = r.center;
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
        uv.x + (r.width > 0 ? (p.X - r.x) / r.width : 0) * uv.width,
        uv.y + (r.height > 0 ? (p.Y - r.y) / r.height : 0) * uv.height);
}
