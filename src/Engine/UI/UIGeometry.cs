using System;
using System.Numerics;

namespace Engine;

/// <summary>Triangles of the UI batch: window-pixel positions, texture coordinates and colours.</summary>
internal sealed class UIGeometry
{
    public struct Vertex
    {
        public Vector2 position;
        public Vector2 uv;
        public Vector4 color;
    }

    public Vertex[] vertices = new Vertex[4096];
    public int count;
    Matrix4x4 _toScreen;
    Vector4 _color;

    /// <summary>Sets the element's local-to-window transform and colour for the vertices that follow.</summary>
    public void Begin(in Matrix4x4 localToScreen, Color c)
    {
        _toScreen = localToScreen;
        // premultiplied alpha keeps edges of text and sprites free of dark fringes
        _color = new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
    }

    public void Clear() => count = 0;

    public void Triangle(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc)
    {
        if (count + 3 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        Put(a, ua); Put(b, ub); Put(c, uc);
    }

    /// <summary>A rectangle in local space with a texture rectangle.</summary>
    public void Quad(Rect r, Rect uv)
    {
        var p0 = new Vector2(r.xMin, r.yMin); var p1 = new Vector2(r.xMin, r.yMax);
        var p2 = new Vector2(r.xMax, r.yMax); var p3 = new Vector2(r.xMax, r.yMin);
        var u0 = new Vector2(uv.xMin, uv.yMin); var u1 = new Vector2(uv.xMin, uv.yMax);
        var u2 = new Vector2(uv.xMax, uv.yMax); var u3 = new Vector2(uv.xMax, uv.yMin);
        Triangle(p0, u0, p1, u1, p2, u2);
        Triangle(p0, u0, p2, u2, p3, u3);
    }

    void Put(Vector2 p, Vector2 uv)
    {
        var s = Vector3.Transform(new Vector3(p, 0), _toScreen);
        vertices[count++] = new Vertex { position = new Vector2(s.X, s.Y), uv = uv, color = _color };
    }
}
