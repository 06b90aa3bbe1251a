using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Basic meshes: a 1 m cube, a sphere of diameter 1, a cylinder of diameter 1 and height 2, a 10 m plane facing up
/// (10x10 cells) and a 1 m quad facing -z, all centred on the origin. <see cref="Get"/> hands out one shared mesh
/// per shape (objects sharing it draw as one batch); <see cref="Create"/> a fresh one to edit.
/// </summary>
public static class Primitives
{
    static readonly Dictionary<PrimitiveShape, Mesh> _shared = new();

    public static Mesh Get(PrimitiveShape type)
    {
        lock (_shared)
        {
            if (!_shared.TryGetValue(type, out var m) || !EngineObject.IsAlive(m))
                _shared[type] = m = Create(type);
            return m;
        }
    }

    /// <summary>A unit-diameter sphere of the given detail: the standard one is 24 by 16, a distant or numerous
    /// object (a tree's crown) looks the same with far fewer triangles.</summary>
    public static Mesh CreateSphere(int longitude, int latitude)
    {
        if (longitude < 3 || latitude < 2) throw new ArgumentOutOfRangeException(nameof(longitude), "a sphere needs at least 3 by 2 segments");
        return Sphere(longitude, latitude);
    }

    /// <summary>A cylinder of unit diameter and height 2 with the given number of sides (the standard one has 24).</summary>
    public static Mesh CreateCylinder(int segments)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "a cylinder needs at least 3 sides");
        return Cylinder(segments);
    }

    public static Mesh Create(PrimitiveShape type) => type switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(24, 16),
        PrimitiveShape.Cylinder => Cylinder(24),
        PrimitiveShape.Plane => Plane(10, 10f),
        PrimitiveShape.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    sealed class Builder
    {
        public readonly List<Vector3> Pos = new(), Nor = new();
        public readonly List<Vector4> Tan = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> Idx = new();

        public int Add(Vector3 p, Vector3 n, Vector3 t, Vector2 u)
        {
            Pos.Add(p); Nor.Add(n); Tan.Add(new Vector4(t, 1)); Uv.Add(u);
            return Pos.Count - 1;
        }

        /// <summary>A quad given as seen from its front: bottom-left, top-left, top-right, bottom-right.</summary>
        public void Quad(int bl, int tl, int tr, int br)
        {
            Idx.Add(bl); Idx.Add(tl); Idx.Add(tr);
            Idx.Add(bl); Idx.Add(tr); Idx.Add(br);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetVertices(Pos);
            m.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Nor));
            m.SetTangents(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Tan));
            m.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Uv));
            m.SetTriangles(Idx, 0);
            return m;
        }
    }

    static Mesh Cube()
    {
        var b = new Builder();
        // normal, and the "up" of the face as seen from outside; right = up x forward (left-handed)
        (Vector3 n, Vector3 up)[] faces =
        {
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        };
        foreach (var (n, up) in faces)
        {
            var right = Vector3.Cross(up, -n);
            var c = n * 0.5f;
            int bl = b.Add(c - right * 0.5f - up * 0.5f, n, right, new Vector2(0, 0));
            int tl = b.Add(c - right * 0.5f + up * 0.5f, n, right, new Vector2(0, 1));
            int tr = b.Add(c + right * 0.5f + up * 0.5f, n, right, new Vector2(1, 1));
            int br = b.Add(c + right * 0.5f - up * 0.5f, n, right, new Vector2(1, 0));
            b.Quad(bl, tl, tr, br);
        }
        return b.Build("Cube");
    }

    static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int bl = b.Add(new Vector3(-0.5f, -0.5f, 0), n, Vector3.UnitX, new Vector2(0, 0));
        int tl = b.Add(new Vector3(-0.5f, 0.5f, 0), n, Vector3.UnitX, new Vector2(0, 1));
        int tr = b.Add(new Vector3(0.5f, 0.5f, 0), n, Vector3.UnitX, new Vector2(1, 1));
        int br = b.Add(new Vector3(0.5f, -0.5f, 0), n, Vector3.UnitX, new Vector2(1, 0));
        b.Quad(bl, tl, tr, br);
        return b.Build("Quad");
    }

    static Mesh Plane(int cells, float size)
    {
        var b = new Builder();
        int row = cells + 1;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float u = i / (float)cells, v = j / (float)cells;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, Vector3.UnitX, new Vector2(u, v));
            }
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int bl = j * row + i;
                b.Quad(bl, bl + row, bl + row + 1, bl + 1);
            }
        return b.Build("Plane");
    }

    static Mesh Sphere(int lon, int lat)
    {
        var b = new Builder();
        for (int i = 0; i <= lat; i++)
        {
            float theta = MathF.PI * (i / (float)lat - 0.5f);
            for (int j = 0; j <= lon; j++)
            {
                float phi = 2 * MathF.PI * j / lon;
                var n = new Vector3(MathF.Cos(theta) * MathF.Sin(phi), MathF.Sin(theta), MathF.Cos(theta) * MathF.Cos(phi));
                var t = new Vector3(MathF.Cos(phi), 0, -MathF.Sin(phi));
                b.Add(n * 0.5f, n, t, new Vector2(1f - j / (float)lon, i / (float)lat));
            }
        }
        int row = lon + 1;
        for (int i = 0; i < lat; i++)
            for (int j = 0; j < lon; j++)
            {
                int br = i * row + j, bl = br + 1;
                // larger longitude lies to the viewer's left when seen from outside
                b.Quad(bl, bl + row, br + row, br);
            }
        return b.Build("Sphere");
    }

    static Mesh Cylinder(int segments)
    {
        var b = new Builder();
        int row = segments + 1;
        for (int y = 0; y <= 1; y++)
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                b.Add(new Vector3(n.X * 0.5f, y * 2 - 1, n.Z * 0.5f), n, new Vector3(MathF.Cos(phi), 0, -MathF.Sin(phi)),
                    new Vector2(1f - j / (float)segments, y));
            }
        for (int j = 0; j < segments; j++) b.Quad(j + 1, j + 1 + row, j + row, j);
        foreach (int side in new[] { 1, -1 })
        {
            var n = new Vector3(0, side, 0);
            int center = b.Add(new Vector3(0, side, 0), n, Vector3.UnitX, new Vector2(0.5f, 0.5f));
            int first = b.Pos.Count;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                float s = MathF.Sin(phi), c = MathF.Cos(phi);
                b.Add(new Vector3(s * 0.5f, side, c * 0.5f), n, Vector3.UnitX, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
            }
            for (int j = 0; j < segments; j++)
            {
                b.Idx.Add(center);
                // seen from above, growing angle runs clockwise; from below it runs the other way
                if (side > 0) { b.Idx.Add(first + j); b.Idx.Add(first + j + 1); }
                else { b.Idx.Add(first + j + 1); b.Idx.Add(first + j); }
            }
        }
        return b.Build("Cylinder");
    }
}
