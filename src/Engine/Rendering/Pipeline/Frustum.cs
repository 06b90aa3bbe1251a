using System;
using System.Numerics;

namespace Engine;

/// <summary>The six planes of a view-projection (depth 0..1), for box tests.</summary>
internal struct Frustum
{
    Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // with row vectors, clip = (x, y, z, 1) * m: column j of m gives clip component j
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _p0 = Norm(c3 + c0), _p1 = Norm(c3 - c0),
            _p2 = Norm(c3 + c1), _p3 = Norm(c3 - c1),
            _p4 = Norm(c2), _p5 = Norm(c3 - c2),
        };
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    static bool Outside(in Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + (MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z) < 0;

    public bool Intersects(in Bounds b)
    {
        var c = b.Center; var e = b.Extents;
        return !(Outside(_p0, c, e) || Outside(_p1, c, e) || Outside(_p2, c, e) ||
                 Outside(_p3, c, e) || Outside(_p4, c, e) || Outside(_p5, c, e));
    }
}
