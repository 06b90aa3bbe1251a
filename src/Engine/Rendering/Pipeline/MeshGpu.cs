using System;
using System.Numerics;

namespace Engine;

/// <summary>The device copy of a mesh: one interleaved vertex buffer, one index buffer with every sub-mesh, a vertex array.</summary>
internal sealed class MeshGpu
{
    // position 3, normal 3, tangent 4, colour 4, uv 2
    public const int FloatsPerVertex = 16;
    public const int Stride = FloatsPerVertex * 4;

    static readonly VertexAttribute[] Layout =
    {
        new(0, 3, 0), new(1, 3, 12), new(2, 4, 24), new(3, 4, 40), new(4, 2, 56),
    };

    GpuBuffer _vb, _ib;
    int _vbCapacity, _ibCapacity; // bytes
    public GpuVertexArray Vao;
    public int Generation;
    public int Version;
    public int[] SubmeshStart = new int[1];
    public int[] SubmeshCount = new int[1];
    float[] _scratch = Array.Empty<float>();
    int[] _indexScratch = Array.Empty<int>();

    /// <summary>Brings the device copy up to date with the mesh; returns false if there is nothing to draw.</summary>
    public static MeshGpu? Sync(Mesh mesh)
    {
        var g = mesh._gpuData ??= new MeshGpu();
        var dev = Graphics.Device;
        if (g.Generation != Graphics.generation)
        {
            g._vb = g._ib = default; g.Vao = default; g._vbCapacity = g._ibCapacity = 0;
            g.Generation = Graphics.generation;
            g.Version = 0;
        }
        if (g.Version == mesh.version) return g;
        g.Upload(mesh, dev);
        g.Version = mesh.version;
        return g;
    }

    void Upload(Mesh mesh, IGraphicsDevice dev)
    {
        int n = mesh.VertexCount;
        int floats = Math.Max(1, n) * FloatsPerVertex;
        if (_scratch.Length < floats) _scratch = new float[floats];
        var pos = mesh.positionSpan; var nor = mesh.normalSpan; var tan = mesh.tangentSpan;
        var col = mesh.colorSpan; var uv = mesh.uvSpan;
        var s = _scratch;
        for (int i = 0; i < n; i++)
        {
            int o = i * FloatsPerVertex;
            var p = pos[i];
            s[o] = p.X; s[o + 1] = p.Y; s[o + 2] = p.Z;
            var q = nor.Length == n ? nor[i] : Vector3.UnitY;
            s[o + 3] = q.X; s[o + 4] = q.Y; s[o + 5] = q.Z;
            var t = tan.Length == n ? tan[i] : new Vector4(1, 0, 0, 1);
            s[o + 6] = t.X; s[o + 7] = t.Y; s[o + 8] = t.Z; s[o + 9] = t.W;
            // colours are authored in sRGB; the shaders work in linear light, converted here once rather than per vertex
            var c = col.Length == n ? col[i].Linear : Color.White;
            s[o + 10] = c.R; s[o + 11] = c.G; s[o + 12] = c.B; s[o + 13] = c.A;
            var u = uv.Length == n ? uv[i] : Vector2.Zero;
            s[o + 14] = u.X; s[o + 15] = u.Y;
        }

        int subs = mesh.SubMeshCount, total = 0;
        if (SubmeshStart.Length != subs) { SubmeshStart = new int[subs]; SubmeshCount = new int[subs]; }
        for (int i = 0; i < subs; i++) { SubmeshStart[i] = total; SubmeshCount[i] = mesh.GetIndexCount(i); total += SubmeshCount[i]; }
        if (_indexScratch.Length < Math.Max(1, total)) _indexScratch = new int[Math.Max(1, total)];
        for (int i = 0; i < subs; i++) mesh.GetIndexSpan(i).CopyTo(_indexScratch.AsSpan(SubmeshStart[i]));

        int vbBytes = floats * 4, ibBytes = Math.Max(1, total) * 4;
        bool rebuild = false;
        if (vbBytes > _vbCapacity)
        {
            if (_vb.Valid) dev.DestroyBuffer(_vb);
            _vbCapacity = mesh.IsDynamic ? Math.Max(vbBytes * 2, 4096) : vbBytes;
            _vb = dev.CreateBuffer(_vbCapacity, mesh.IsDynamic ? BufferUsage.Dynamic : BufferUsage.Static);
            rebuild = true;
        }
        if (ibBytes > _ibCapacity)
        {
            if (_ib.Valid) dev.DestroyBuffer(_ib);
            _ibCapacity = mesh.IsDynamic ? Math.Max(ibBytes * 2, 4096) : ibBytes;
            _ib = dev.CreateBuffer(_ibCapacity, mesh.IsDynamic ? BufferUsage.Dynamic : BufferUsage.Static);
            rebuild = true;
        }
        dev.UpdateBuffer<float>(_vb, 0, s.AsSpan(0, n * FloatsPerVertex));
        dev.UpdateBuffer<int>(_ib, 0, _indexScratch.AsSpan(0, total));
        if (rebuild || !Vao.Valid)
        {
            if (Vao.Valid) dev.DestroyVertexArray(Vao);
            Vao = dev.CreateVertexArray(_vb, Stride, Layout, _ib);
        }
    }

    public void Release()
    {
        if (Generation != Graphics.generation) return;
        var dev = Graphics.Device;
        if (Vao.Valid) dev.DestroyVertexArray(Vao);
        if (_vb.Valid) dev.DestroyBuffer(_vb);
        if (_ib.Valid) dev.DestroyBuffer(_ib);
        Vao = default; _vb = _ib = default;
        _vbCapacity = _ibCapacity = 0;
        Version = 0;
    }
}
