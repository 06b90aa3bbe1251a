using System;
using System.Numerics;

namespace Engine;

/// <summary>Triangles of the UI batch: window-pixel positions, texture coordinates and colours.</summary>
internal sealed class UiGeometry
{
    public struct Vertex
    {
        public Vector2 Position;
        public Vector2 Uv;
        public Vector4 Color;
    }

    public Vertex[] Vertices = new Vertex[4096];
    public int Count;
    Matrix4x4 _toScreen;
    Vector4 _color;

    /// <summary>Sets the element's local-to-window transform and colour for the vertices that follow.</summary>
    public void Begin(in Matrix4x4 localToScreen, Color c)
    {
        _toScreen = localToScreen;
        // premultiplied alpha keeps edges of text and sprites free of dark fringes
        _color = new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
    }

    public void Clear() => Count = 0;

    public void Triangle(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc)
    {
        if (Count + 3 > Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        Put(a, ua); Put(b, ub); Put(c, uc);
    }

    /// <summary>A rectangle in local space with a texture rectangle.</summary>
    public void Quad(Rect r, Rect uv)
    {
        var p0 = new Vector2(r.XMin, r.YMin); var p1 = new Vector2(r.XMin, r.YMax);
        var p2 = new Vector2(r.XMax, r.YMax); var p3 = new Vector2(r.XMax, r.YMin);
        var u0 = new Vector2(uv.XMin, uv.YMin); var u1 = new Vector2(uv.XMin, uv.YMax);
        var u2 = new Vector2(uv.XMax, uv.YMax); var u3 = new Vector2(uv.XMax, uv.YMin);
        Triangle(p0, u0, p1, u1, p2, u2);
        Triangle(p0, u0, p2, u2, p3, u3);
    }

    void Put(Vector2 p, Vector2 uv)
    {
        var s = Vector3.Transform(new Vector3(p, 0), _toScreen);
        Vertices[Count++] = new Vertex { Position = new Vector2(s.X, s.Y), Uv = uv, Color = _color };
    }
}
