using System;
using System.Numerics;

namespace Engine;

internal static partial class ForwardRenderer
{
    struct DrawItem
    {
        public Drawer Renderer;
        public Material Material;
        public ShaderProgram Program;
        public MeshGpu? Mesh;
        /// <summary>The id of the mesh drawn (the drawer's mesh or its coarse stand-in), for sorting.</summary>
        public int MeshId;
        public int Submesh;
        public int Visible;      // index into _visibleData
        public int Instance;     // index into the uploaded instance buffer
        public ParticleEmitter? Particles;
        public int ParticleBase, ParticleCount;
        public RenderState State;
        /// <summary>Its depth is laid down by the pre-pass; the lit pass then only tests against it.</summary>
        public bool Prepass;
        /// <summary>Drawn into the G-buffer (deferred path) with its shader's G-buffer pass.</summary>
        public bool GBuffer;
    }

    struct Visible
    {
        public Drawer Renderer;
        public InstanceData Data;
        /// <summary>Last frame's model matrix, when the camera tracks motion.</summary>
        public Matrix4x4 Previous;
    }

    static DrawItem[] _opaque = new DrawItem[256], _transparent = new DrawItem[64], _casters = new DrawItem[256];
    static int _opaqueCount, _transparentCount, _casterCount;
    static ulong[] _keys = new ulong[256], _tkeys = new ulong[64];
    static int[] _order = new int[256];
    static DrawItem[] _sorted = new DrawItem[256];
    static Visible[] _visible = new Visible[256];
    static int _visibleCount;
    static InstanceData[] _upload = new InstanceData[256];
    static int _uploadCount;
    static ParticleData[] _particleUpload = new ParticleData[256];
    static int _particleCount;

    // point lights of this frame
    static readonly Light?[] _points = new Light?[FrameConstants.MaxPointLights];
    static readonly Vector3[] _pointPos = new Vector3[FrameConstants.MaxPointLights];
    static readonly float[] _pointRange = new float[FrameConstants.MaxPointLights];
    static int _pointCount;

    /// <summary>Casters whose half diagonal is below this share of their distance from the camera throw no shadow.</summary>
    internal const float TinyCaster = 0.005f;

    const int OpaqueItems = 0, TransparentItems = 1, CasterItems = 2;
    // which items DrawItems draws
    const int AllItems = 0, GBufferItems = 1, ForwardItems = 2;

    static void Grow<T>(ref T[] a, int needed)
    {
        if (a.Length >= needed) return;
        Array.Resize(ref a, Math.Max(needed, a.Length * 2));
    }

    static RenderState StateFor(Material m)
    {
        var src = m.Shader.source;
        var s = src.State;
        if (src.IsProjector || m.Transparency == src.Mode) return s;
        switch (m.Transparency)
        {
            case TransparencyMode.Opaque:
            case TransparencyMode.Cutout:
                s.Blend = BlendMode.Off; s.DepthWrite = true; break;
            case TransparencyMode.Transparent:
                s.Blend = BlendMode.Alpha; s.DepthWrite = false; break;
            case TransparencyMode.Additive:
                s.Blend = BlendMode.Additive; s.DepthWrite = false; break;
        }
        return s;
    }

    /// <summary>Chooses the point lights of the frame (the nearest to the camera when there are too many).</summary>
    static void GatherPointLights(Vector3 cameraPos)
    {
        _pointCount = 0;
        foreach (var l in Light._all)
        {
            if (l._destroyed || !l.IsActiveAndEnabled || l.Kind != LightKind.Point || l.Intensity <= 0 || l.Range <= 0) continue;
            var p = l.Transform.Position;
            float d = Vector3.DistanceSquared(p, cameraPos);
            int slot = _pointCount;
            if (_pointCount == FrameConstants.MaxPointLights)
            {
                // replace the farthest if this one is nearer
                slot = -1;
                float worst = d;
                for (int i = 0; i < _pointCount; i++)
                {
                    float di = Vector3.DistanceSquared(_pointPos[i], cameraPos);
                    if (di > worst) { worst = di; slot = i; }
                }
                if (slot < 0) continue;
            }
            else _pointCount++;
            _points[slot] = l;
            _pointPos[slot] = p;
            _pointRange[slot] = l.Range;
        }
        for (int i = 0; i < _pointCount; i++)
        {
            var l = _points[i]!;
            var c = l.Color.Linear;
            _frame.PointPos[i] = new Vector4(_pointPos[i], _pointRange[i]);
            _frame.PointColor[i] = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, 0);
        }
        _frame.PointCount = _pointCount;
    }

    static void FillInstance(Drawer r, ref InstanceData d)
    {
        var t = r.Transform;
        if (r._instanceVersion != t.Version)
        {
            var m = t.LocalToWorld;
            r._model = m;
            Matrix4x4.Invert(m, out var inv);
            r._n0 = new Vector4(inv.M11, inv.M21, inv.M31, 0);
            r._n1 = new Vector4(inv.M12, inv.M22, inv.M32, 0);
            r._n2 = new Vector4(inv.M13, inv.M23, inv.M33, 0);
            r._instanceVersion = t.Version;
        }
        d.Model = r._model;
        d.N0 = r._n0; d.N1 = r._n1; d.N2 = r._n2;
        d.N0.W = r.ReceiveShadows ? 1 : 0;
    }

    /// <summary>Culls the scene for a camera and fills the opaque, transparent and shadow-caster lists.</summary>
    static void Collect(Camera cam, in Frustum view, in Frustum shadowFrustum, bool shadows, Vector3 camPos, bool deferred)
    {
        _opaqueCount = _transparentCount = _casterCount = _visibleCount = 0;
        int mask = cam.VisibleLayers;
        for (int ri = 0; ri < _renderers.Count; ri++)
        {
            var r = _renderers[ri];
            if (r._destroyed || r is not MeshDrawer mr || !r.IsActiveAndEnabled) continue;
            if ((mask & (1 << r.Entity.Layer)) == 0) continue;
            var mesh = mr.drawnMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var b = r.Bounds;
            bool inView = r.CastShadows != ShadowCasting.ShadowsOnly && view.Intersects(b);
            float dist2 = Vector3.DistanceSquared(b.Center, camPos);
            // a caster far smaller than its distance covers less than a texel of the map the view samples
            bool casts = shadows && r.CastShadows != ShadowCasting.Off && b.Extents.LengthSquared() > dist2 * TinyCaster * TinyCaster &&
                         shadowFrustum.Intersects(b);
            if (!inView && !casts) continue;

            var coarse = mr.CoarseMesh;
            if (coarse != null && coarse.VertexCount == 0) coarse = null;
            var viewMesh = coarse != null && dist2 > mr.CoarseDistance * mr.CoarseDistance ? coarse : mesh;
            var shadowMesh = coarse ?? mesh;
            var gpu = inView ? MeshGpu.Sync(viewMesh) : null;
            var shadowGpu = casts ? (ReferenceEquals(shadowMesh, viewMesh) && inView ? gpu : MeshGpu.Sync(shadowMesh)) : null;
            if (gpu == null && shadowGpu == null) continue;
            Grow(ref _visible, _visibleCount + 1);
            int vi = _visibleCount++;
            ref var vis = ref _visible[vi];
            vis.Renderer = r;
            FillInstance(r, ref vis.Data);
            if (_tracksMotion) vis.Previous = PreviousModel(r, vis.Data.Model);

            int subs = Math.Min(mesh.SubMeshCount, r.materialCount);
            for (int s = 0; s < subs; s++)
            {
                bool drawn = gpu != null && s < gpu.SubmeshCount.Length && gpu.SubmeshCount[s] > 0;
                bool shadowed = shadowGpu != null && s < shadowGpu.SubmeshCount.Length && shadowGpu.SubmeshCount[s] > 0;
                if (!drawn && !shadowed) continue;
                var mat = r.MaterialAt(s);
                if (mat == null || mat._destroyed) continue;
                var prog = mat.GetProgram();
                if (prog == null) continue;
                bool transparent = mat.isTransparent;
                if (drawn)
                {
                    var item = new DrawItem
                    {
                        Renderer = r, Material = mat, Program = prog, Mesh = gpu, MeshId = viewMesh.id, Submesh = s, Visible = vi,
                        State = StateFor(mat),
                    };
                    if (transparent)
                    {
                        Grow(ref _transparent, _transparentCount + 1);
                        Grow(ref _tkeys, _transparentCount + 1);
                        _tkeys[_transparentCount] = TransparentKey(mat.DrawOrder, dist2);
                        _transparent[_transparentCount++] = item;
                    }
                    else
                    {
                        var gbuffer = deferred ? GBufferProgram(mat) : null;
                        if (gbuffer != null) { item.Program = gbuffer; item.GBuffer = true; }
                        if (mat.Transparency != TransparencyMode.Cutout && item.State.DepthWrite && item.State.ColorWrite &&
                            item.State.DepthTest is CompareFunc.LessEqual or CompareFunc.Less)
                        {
                            item.Prepass = true;
                            item.State.DepthWrite = false;
                            item.State.DepthTest = CompareFunc.LessEqual;
                        }
                        Grow(ref _opaque, _opaqueCount + 1);
                        _opaque[_opaqueCount++] = item;
                    }
                }
                if (shadowed && !transparent)
                {
                    Grow(ref _casters, _casterCount + 1);
                    _casters[_casterCount++] = new DrawItem
                    {
                        Renderer = r, Material = mat, Mesh = shadowGpu, MeshId = shadowMesh.id, Submesh = s, Visible = vi, State = StateFor(mat),
                    };
                }
            }
        }

        // particles draw as transparent items
        _particleCount = 0;
        var systems = ParticleEmitter._all;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps._destroyed || ps._count == 0 || !ps.IsActiveAndEnabled) continue;
            if ((mask & (1 << ps.Entity.Layer)) == 0 || !view.Intersects(ps._bounds)) continue;
            var mat = ps.Material != null && !ps.Material._destroyed ? ps.Material : DefaultParticles();
            var prog = mat?.GetProgram();
            if (mat == null || prog == null) continue;
            int first = _particleCount;
            PackParticles(ps);
            Grow(ref _transparent, _transparentCount + 1);
            Grow(ref _tkeys, _transparentCount + 1);
            _tkeys[_transparentCount] = TransparentKey(mat.DrawOrder, Vector3.DistanceSquared(ps._bounds.Center, camPos));
            _transparent[_transparentCount++] = new DrawItem
            {
                Material = mat, Program = prog, Particles = ps, ParticleBase = first, ParticleCount = _particleCount - first,
                State = StateFor(mat), Renderer = null!,
            };
        }
    }

    static ulong TransparentKey(int queue, float dist2)
    {
        // lower queues first, then far to near
        uint bits = BitConverter.SingleToUInt32Bits(MathF.Max(0, dist2));
        return ((ulong)Math.Clamp(queue, 0, 4095) << 40) | ((ulong)(uint.MaxValue - bits) << 8);
    }

    static ulong OpaqueKey(in DrawItem it)
    {
        ulong queue = (ulong)Math.Clamp(it.Material.DrawOrder, 0, 4095);
        ulong shader = (ulong)(it.Material.Shader.id & 0xFFF);
        ulong mat = (ulong)(it.Material.id & 0xFFFFF);
        ulong mesh = (ulong)(it.MeshId & 0xFFF);
        return (queue << 52) | (shader << 40) | (mat << 20) | (mesh << 8) | (ulong)(uint)Math.Min(it.Submesh, 255);
    }

    /// <summary>Sorts a list by its keys and gives each item its slot in the instance buffer, in sorted order.</summary>
    static void SortAndAssign(DrawItem[] items, int count, int kind)
    {
        if (count == 0) return;
        Grow(ref _keys, count);
        Grow(ref _order, count);
        Grow(ref _sorted, count);
        var keys = kind == TransparentItems ? _tkeys : _keys;
        for (int i = 0; i < count; i++)
        {
            if (kind == OpaqueItems) keys[i] = OpaqueKey(items[i]);
            else if (kind == CasterItems) keys[i] = CasterKey(items[i]);
            _order[i] = i;
        }
        Array.Sort(keys, _order, 0, count);
        for (int i = 0; i < count; i++) _sorted[i] = items[_order[i]];
        Array.Copy(_sorted, items, count);
        Grow(ref _upload, _uploadCount + count);
        if (_tracksMotion) Grow(ref _previousUpload, _uploadCount + count);
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            if (it.Particles != null) continue;
            it.Instance = _uploadCount;
            if (_tracksMotion) _previousUpload[_uploadCount] = _visible[it.Visible].Previous;
            _upload[_uploadCount++] = _visible[it.Visible].Data;
        }
        Array.Clear(_sorted, 0, count);
    }

    static ulong CasterKey(in DrawItem it)
    {
        ulong mesh = (ulong)(it.MeshId & 0xFFFFFF);
        return (mesh << 8) | (ulong)(uint)Math.Min(it.Submesh, 255);
    }

    static void PackParticles(ParticleEmitter ps)
    {
        int n = ps._count;
        Grow(ref _particleUpload, _particleCount + n);
        bool local = ps.Settings.Space == ParticleSpace.Local;
        var m = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        var col = ps.ColorFade;
        var size = ps.SizeFade;
        var parts = ps._particles;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref parts[i];
            float t = p.Age / p.Lifetime;
            var c = p.Color;
            if (col.Enabled) c *= Color.Lerp(Color.White, col.EndColor, t);
            float s = p.Size * (size.Enabled ? 1 + (size.EndScale - 1) * t : 1);
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            var lin = c.Linear;
            _particleUpload[_particleCount++] = new ParticleData { PosSize = new Vector4(pos, s), Color = new Vector4(lin.R, lin.G, lin.B, lin.A) };
        }
    }
}
