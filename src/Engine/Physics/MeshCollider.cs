using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A static triangle mesh (roads, terrain, barriers). Faces are one-sided: a face is hit from the side its
/// normal (b − a) × (c − a) points to, the side it is drawn from. On an object under a <see cref="RigidBody"/> the
/// mesh is left out of the body with a warning: moving bodies need primitive colliders.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _indices = Array.Empty<int>();
    Bounds _localBounds;
    internal bool _warnedDynamic;

    Mesh? _sharedMesh;

    /// <summary>
    /// Takes the triangles of a mesh (all its parts). The collider keeps a copy: assign the mesh again after
    /// changing it.
    /// </summary>
    public Mesh? Mesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            if (value == null) SetTriangles(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetTriangles(value.Vertices, value.Triangles);
        }
    }

    /// <summary>Number of triangles given (degenerate ones are skipped by the physics).</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>
    /// Sets the triangles in the object's local space: three indices into <paramref name="vertices"/> per triangle.
    /// The arrays are copied.
    /// </summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"index count {indices.Length} is not a multiple of 3", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {vertices.Length} vertices", nameof(indices));
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException($"vertex {i} is not finite", nameof(vertices));
        }
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        _localBounds = default;
        if (_vertices.Length > 0)
        {
            var b = new Bounds(_vertices[0], Vector3.Zero);
            foreach (var v in _vertices) b.Encapsulate(v);
            _localBounds = b;
        }
        ShapeChanged();
    }

    internal override Bounds ComputeBounds() => _vertices.Length == 0 ? default : _localBounds.Transformed(Transform.LocalToWorld);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (position + Vector3.Transform(_vertices[i] * scale, rotation)).ToJitter();
        var mesh = new TriangleMesh(new ReadOnlySpan<JVector>(verts), new ReadOnlySpan<int>(_indices), true);
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }
}
