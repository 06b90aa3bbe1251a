using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Vertex positions, normals, tangents, colours and texture coordinates with one index list per sub-mesh (each
/// drawn with the renderer's material of the same index). Arrays given to a mesh are copied; array properties return
/// copies. Re-filling a mesh every frame reuses its storage, on the CPU and on the GPU.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _positions = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector4[] _tangents = Array.Empty<Vector4>();
    Color[] _colors = Array.Empty<Color>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int _vertexCount, _normalCount, _tangentCount, _colorCount, _uvCount;
    readonly List<int[]> _indexArrays = new() { Array.Empty<int>() };
    readonly List<int> _indexCounts = new() { 0 };
    Bounds _bounds;
    bool _boundsDirty, _boundsSetByHand;
    static int _serial;

    /// <summary>Bumped on every change (the renderer re-uploads when it differs).</summary>
    internal int version { get; private set; } = 1;
    internal readonly int id = System.Threading.Interlocked.Increment(ref _serial);
    internal MeshGpu? _gpuData;

    public Mesh() { }
    public Mesh(string name) => this.Name = name;

    /// <summary>A hint that the mesh changes often; buffers are then sized with room to grow.</summary>
    public bool IsDynamic { get; private set; }
    public void MarkDynamic() => IsDynamic = true;

    public int VertexCount => _vertexCount;

    public int SubMeshCount
    {
        get => _indexArrays.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            while (_indexArrays.Count > value) { _indexArrays.RemoveAt(_indexArrays.Count - 1); _indexCounts.RemoveAt(_indexCounts.Count - 1); }
            while (_indexArrays.Count < value) { _indexArrays.Add(Array.Empty<int>()); _indexCounts.Add(0); }
            Changed();
        }
    }

    void Changed() => version++;

    // ---- vertex attributes ----

    public Vector3[] Vertices
    {
        get => _positions.AsSpan(0, _vertexCount).ToArray();
        set => SetVertices(value);
    }

    public void SetVertices(ReadOnlySpan<Vector3> v)
    {
        Store(ref _positions, v);
        _vertexCount = v.Length;
        _boundsDirty = true;
        _boundsSetByHand = false;
        Changed();
    }

    public void SetVertices(List<Vector3> v) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));

    public Vector3[] Normals
    {
        get => _normals.AsSpan(0, _normalCount).ToArray();
        set => SetNormals(value);
    }

    public void SetNormals(ReadOnlySpan<Vector3> v)
    {
        if (!FitsVertices(v.Length, "normals")) return;
        Store(ref _normals, v);
        _normalCount = v.Length;
        Changed();
    }

    public Vector4[] Tangents
    {
        get => _tangents.AsSpan(0, _tangentCount).ToArray();
        set => SetTangents(value);
    }

    public void SetTangents(ReadOnlySpan<Vector4> v)
    {
        if (!FitsVertices(v.Length, "tangents")) return;
        Store(ref _tangents, v);
        _tangentCount = v.Length;
        Changed();
    }

    /// <summary>Per-vertex colours; the vertex-coloured shaders use the alpha as opacity.</summary>
    public Color[] Colors
    {
        get => _colors.AsSpan(0, _colorCount).ToArray();
        set => SetColors(value);
    }

    public void SetColors(ReadOnlySpan<Color> v)
    {
        if (!FitsVertices(v.Length, "colors")) return;
        Store(ref _colors, v);
        _colorCount = v.Length;
        Changed();
    }

    public Vector2[] Uvs
    {
        get => _uv.AsSpan(0, _uvCount).ToArray();
        set => SetUVs(value);
    }

    public void SetUVs(ReadOnlySpan<Vector2> v)
    {
        if (!FitsVertices(v.Length, "uv")) return;
        Store(ref _uv, v);
        _uvCount = v.Length;
        Changed();
    }

    bool FitsVertices(int n, string what)
    {
        if (n == 0 || n == _vertexCount) return true;
        Log.Error($"Mesh '{Name}': {n} {what} given for {_vertexCount} vertices; ignored");
        return false;
    }

    static void Store<T>(ref T[] storage, ReadOnlySpan<T> v)
    {
        if (storage.Length < v.Length) storage = new T[v.Length];
        v.CopyTo(storage);
    }

    // ---- indices ----

    /// <summary>The indices of every sub-mesh, concatenated (setting it makes a single sub-mesh).</summary>
    public int[] Triangles
    {
        get
        {
            int total = 0;
            foreach (var c in _indexCounts) total += c;
            var all = new int[total];
            int at = 0;
            for (int i = 0; i < _indexArrays.Count; i++)
            {
                Array.Copy(_indexArrays[i], 0, all, at, _indexCounts[i]);
                at += _indexCounts[i];
            }
            return all;
        }
        set
        {
            if (_indexArrays.Count != 1) SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int[] GetTriangles(int submesh)
    {
        CheckSubmesh(submesh);
        return _indexArrays[submesh].AsSpan(0, _indexCounts[submesh]).ToArray();
    }

    public int GetIndexCount(int submesh)
    {
        CheckSubmesh(submesh);
        return _indexCounts[submesh];
    }

    internal ReadOnlySpan<int> GetIndexSpan(int submesh) => _indexArrays[submesh].AsSpan(0, _indexCounts[submesh]);

    /// <summary>Sets one sub-mesh's triangle list. Indices outside the vertices, or a count not a multiple of 3,
    /// are refused with an error and leave the mesh unchanged.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int submesh)
    {
        CheckSubmesh(submesh);
        if (indices.Length % 3 != 0)
        {
            Log.Error($"Mesh '{Name}': {indices.Length} triangle indices is not a multiple of 3; ignored");
            return;
        }
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertexCount)
            {
                Log.Error($"Mesh '{Name}': triangle index {i} is outside the {_vertexCount} vertices; ignored");
                return;
            }
        var arr = _indexArrays[submesh];
        Store(ref arr, indices);
        _indexArrays[submesh] = arr;
        _indexCounts[submesh] = indices.Length;
        Changed();
    }

    public void SetTriangles(int[] indices, int submesh) => SetTriangles(indices.AsSpan(), submesh);
    public void SetTriangles(List<int> indices, int submesh) =>
        SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), submesh);

    void CheckSubmesh(int submesh)
    {
        if ((uint)submesh >= (uint)_indexArrays.Count)
            throw new ArgumentOutOfRangeException(nameof(submesh), $"mesh '{Name}' has {_indexArrays.Count} sub-meshes");
    }

    /// <summary>Removes every vertex and index (storage is kept for refilling).</summary>
    public void Clear()
    {
        _vertexCount = _normalCount = _tangentCount = _colorCount = _uvCount = 0;
        for (int i = 0; i < _indexCounts.Count; i++) _indexCounts[i] = 0;
        _bounds = default;
        _boundsDirty = false;
        _boundsSetByHand = false;
        Changed();
    }

    // ---- derived data ----

    /// <summary>Local-space box of the vertices, kept up to date unless set by hand.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsDirty && !_boundsSetByHand) RecalculateBounds();
            return _bounds;
        }
        set
        {
            _bounds = value;
            _boundsSetByHand = true;
            _boundsDirty = false;
        }
    }

    public void RecalculateBounds()
    {
        _boundsDirty = false;
        _boundsSetByHand = false;
        if (_vertexCount == 0) { _bounds = default; return; }
        Vector3 lo = _positions[0], hi = lo;
        for (int i = 1; i < _vertexCount; i++)
        {
            lo = Vector3.Min(lo, _positions[i]);
            hi = Vector3.Max(hi, _positions[i]);
        }
        _bounds = default;
        _bounds.SetMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the triangles, weighted by area (vertices are not merged).</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length < _vertexCount) _normals = new Vector3[_vertexCount];
        Array.Clear(_normals, 0, _vertexCount);
        for (int s = 0; s < _indexArrays.Count; s++)
        {
            var idx = _indexArrays[s];
            for (int t = 0; t + 2 < _indexCounts[s]; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                // clockwise triangles face the viewer in this left-handed space
                var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
                _normals[a] += n; _normals[b] += n; _normals[c] += n;
            }
        }
        for (int i = 0; i < _vertexCount; i++)
        {
            var n = Maths.SafeNormalize(_normals[i]);
            _normals[i] = n == Vector3.Zero ? Vector3.UnitY : n;
        }
        _normalCount = _vertexCount;
        Changed();
    }

    /// <summary>A deep copy with its own storage.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name);
        m.SetVertices(positionSpan);
        m.SetNormals(normalSpan);
        m.SetTangents(tangentSpan);
        m.SetColors(colorSpan);
        m.SetUVs(uvSpan);
        m.SubMeshCount = SubMeshCount;
        for (int i = 0; i < SubMeshCount; i++) m.SetTriangles(GetIndexSpan(i), i);
        if (_boundsSetByHand) m.Bounds = _bounds;
        if (IsDynamic) m.MarkDynamic();
        return m;
    }

    internal override void OnAssetDestroyed()
    {
        _gpuData?.Release();
        _gpuData = null;
    }

    // raw views for the renderer's upload
    internal ReadOnlySpan<Vector3> positionSpan => _positions.AsSpan(0, _vertexCount);
    internal ReadOnlySpan<Vector3> normalSpan => _normals.AsSpan(0, _normalCount);
    internal ReadOnlySpan<Vector4> tangentSpan => _tangents.AsSpan(0, _tangentCount);
    internal ReadOnlySpan<Color> colorSpan => _colors.AsSpan(0, _colorCount);
    internal ReadOnlySpan<Vector2> uvSpan => _uv.AsSpan(0, _uvCount);
}
