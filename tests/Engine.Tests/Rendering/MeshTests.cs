using System;
using System.Numerics;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    public MeshTests() => World.Reset();

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var m = new Mesh();
        m.Vertices = new[] { new Vector3(-1, 0, 2), new Vector3(3, 1, -2), new Vector3(0, 5, 0) };
        m.Triangles = new[] { 0, 1, 2 };
        Assert.Equal(new Vector3(-1, 0, -2), m.Bounds.Min);
        Assert.Equal(new Vector3(3, 5, 2), m.Bounds.Max);
        m.Vertices = new[] { Vector3.Zero, Vector3.One, new Vector3(1, 0, 0) };
        Assert.Equal(Vector3.One, m.Bounds.Max);
    }

    [Fact]
    public void Bad_indices_and_mismatched_attributes_are_refused()
    {
        var m = new Mesh { Name = "skid" };
        m.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        LoggedErrors.Expect("Mesh 'skid'");
        int errors = Log.ErrorCount;
        m.SetTriangles(new[] { 0, 1, 3 }, 0);        // index past the end
        m.SetTriangles(new[] { 0, 1 }, 0);           // not whole triangles
        m.Colors = new[] { Color.White };            // wrong count
        Assert.Equal(errors + 3, Log.ErrorCount);
        Assert.Empty(m.Triangles);
        Assert.Empty(m.Colors);
    }

    [Fact]
    public void Rebuilding_in_the_documented_order_and_clearing()
    {
        var m = new Mesh();
        m.MarkDynamic();
        for (int frame = 0; frame < 3; frame++)
        {
            int quads = frame + 1;
            m.Clear();
            var v = new Vector3[quads * 4];
            var c = new Color[quads * 4];
            var t = new int[quads * 6];
            for (int q = 0; q < quads; q++)
            {
                for (int k = 0; k < 4; k++) { v[q * 4 + k] = new Vector3(q, 0, k); c[q * 4 + k] = new Color(0, 0, 0, 0.5f); }
                int b = q * 4;
                new[] { b, b + 2, b + 1, b + 2, b + 3, b + 1 }.CopyTo(t, q * 6);
            }
            m.Vertices = v;
            m.Normals = new Vector3[v.Length];
            m.Triangles = t;
            m.Colors = c;
            Assert.Equal(quads * 4, m.VertexCount);
            Assert.Equal(quads * 6, m.Triangles.Length);
            Assert.Equal(0.5f, m.Colors[^1].A);
        }
        m.Clear();
        Assert.Equal(0, m.VertexCount);
        Assert.Empty(m.Triangles);
    }

    [Fact]
    public void Recalculated_normals_of_clockwise_triangles_face_the_viewer()
    {
        // a triangle seen from -z (camera looking along +z), wound clockwise
        var m = new Mesh();
        m.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) };
        m.Triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        Assert.Equal(-Vector3.UnitZ, m.Normals[0]);
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Plane)]
    [InlineData(PrimitiveShape.Quad)]
    public void Primitive_triangles_wind_with_their_normals(PrimitiveShape type)
    {
        var m = Primitives.Create(type);
        var p = m.Vertices; var n = m.Normals; var idx = m.Triangles;
        Assert.NotEmpty(idx);
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate at the sphere's poles
            var avg = n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{type} triangle {i / 3} is wound against its normal");
        }
    }

    [Fact]
    public void Primitive_sizes()
    {
        Assert.Equal(Vector3.One, Primitives.Get(PrimitiveShape.Cube).Bounds.Size);
        Assert.Equal(new Vector3(10, 0, 10), Primitives.Get(PrimitiveShape.Plane).Bounds.Size);
        Assert.Equal(new Vector3(1, 2, 1), Primitives.Create(PrimitiveShape.Cylinder).Bounds.Size);
        Assert.Same(Primitives.Get(PrimitiveShape.Quad), Primitives.Get(PrimitiveShape.Quad));
    }

    [Fact]
    public void Coarser_spheres_and_cylinders_keep_their_size_with_fewer_triangles()
    {
        var sphere = Primitives.CreateSphere(12, 8);
        var cylinder = Primitives.CreateCylinder(8);
        Assert.True(sphere.Triangles.Length / 3 < Primitives.Get(PrimitiveShape.Sphere).Triangles.Length / 3 / 3);
        Assert.True(cylinder.Triangles.Length / 3 < Primitives.Get(PrimitiveShape.Cylinder).Triangles.Length / 3 / 2);
        Assert.True(Vector3.Distance(Vector3.One, sphere.Bounds.Size) < 1e-4f, $"sphere is {sphere.Bounds.Size}");
        Assert.True(Vector3.Distance(new Vector3(1, 2, 1), cylinder.Bounds.Size) < 1e-4f, $"cylinder is {cylinder.Bounds.Size}");
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.CreateSphere(2, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.CreateSphere(12, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.CreateCylinder(2));
    }
}
