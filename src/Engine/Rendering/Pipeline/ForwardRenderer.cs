using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws every enabled camera, in order of depth: the sun's shadow map, opaque objects (culled, sorted by state and
/// drawn instanced; lit at once on the forward path, or written to a G-buffer and lit in one full-screen pass on the
/// deferred path), projectors, the sky, then transparent objects and particles from back to front, into a half-float
/// image that is tonemapped into the window (or the camera's target texture).
/// Leaves the window's framebuffer bound for the UI and screenshots.
/// </summary>
internal static partial class ForwardRenderer
{
    static readonly List<Drawer> _renderers = new();
    static readonly List<Camera> _cameras = new();

    sealed class HdrTarget
    {
        public int Width, Height;
        public GpuTexture Color, Depth, DepthCopy;
        public GpuTarget Target;
        // made when a deferred camera or one asking for motion vectors first draws at this size
        public GpuTexture GAlbedo, GSpecular, GNormal, GEmission, EnvSpecular, Motion;
        public GpuTarget GBufferTarget, LightingTarget, EnvTarget, MotionTarget;
    }

    static int _generation;
    static GpuBuffer _frameUbo, _instanceSsbo, _particleSsbo;
    static int _instanceCapacity, _particleCapacity;
    static HdrTarget? _windowHdr;
    static readonly List<HdrTarget> _textureHdr = new();
    static GpuTexture _shadowMap, _dummyShadow;
    static GpuTarget _shadowTarget;
    static int _shadowSize;
    static Material? _defaultSky, _defaultParticles;
    static FrameConstants _frame;

    // ---- registration ----

    internal static void Register(Drawer r)
    {
        Graphics.EnsureHooked();
        if (r._listIndex >= 0) return;
        r._listIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal static void Unregister(Drawer r)
    {
        int i = r._listIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) { r._listIndex = -1; return; }
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved._listIndex = i;
        _renderers.RemoveAt(last);
        r._listIndex = -1;
    }

    internal static int registeredRenderers => _renderers.Count;

    /// <summary>Size of the image the window's cameras last drew into (0 before the first frame).</summary>
    internal static (int width, int height) windowImageSize => _windowHdr == null ? (0, 0) : (_windowHdr.Width, _windowHdr.Height);

    internal static void OnWorldReset()
    {
        foreach (var r in _renderers) r._listIndex = -1;
        _renderers.Clear();
        Camera._all.Clear();
        Light._all.Clear();
        ParticleEmitter._all.Clear();
        Projector._all.Clear();
        SceneLighting.Reset();
    }

    /// <summary>Forgets every device object (the device is being replaced).</summary>
    internal static void ReleaseGpu()
    {
        _generation = 0;
        _frameUbo = _instanceSsbo = _particleSsbo = _tileSsbo = _previousSsbo = default;
        _instanceCapacity = _particleCapacity = _tileCapacity = _previousCapacity = 0;
        _windowHdr = null;
        _textureHdr.Clear();
        _shadowMap = _dummyShadow = default;
        _shadowTarget = default;
        _shadowSize = 0;
        EnvironmentMap.Forget();
        PassTimes.Forget();
    }

    // ---- frame ----

    /// <summary>Before drawing: particles move on by the frame's scaled time.</summary>
    internal static void PrepareFrame()
    {
        float dt = Clock.FrameTime;
        var all = ParticleEmitter._all;
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            if (ps._destroyed || !ps.IsActiveAndEnabled) continue;
            try { ps.Simulate(dt); }
            catch (Exception e) { Log.Exception(e, $"particles on '{ps.Entity.Name}'"); }
        }
    }

    internal static void RenderFrame()
    {
        _renderFrame++;
        var dev = Graphics.Device;
        dev.ResetCounters();
        if (!dev.IsReal) return;
        PassTimes.FrameStarting(dev);
        dev.ResetStateCache(); // the UI may have drawn with raw calls
        EnsureResources(dev);

        _cameras.Clear();
        foreach (var c in Camera._all)
            if (!c._destroyed && c.IsActiveAndEnabled) _cameras.Add(c);
        // stable insertion sort by depth (few cameras)
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Order > c.Order) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }

        int lastWindowCamera = -1;
        for (int i = 0; i < _cameras.Count; i++)
            if (!IsAlive(_cameras[i].Target)) lastWindowCamera = i;

        bool windowCleared = false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var rt = cam.Target;
            bool toWindow = !IsAlive(rt);
            var hdr = toWindow ? WindowHdr(dev) : TextureHdr(dev, rt!.Width, rt.Height);
            try
            {
                dev.PushDebugGroupIfEnabled(cam.Entity.Name);
                RenderCamera(dev, cam, hdr, toWindow && !windowCleared);
                if (toWindow) windowCleared = true;
                if (!toWindow) Resolve(dev, hdr, rt!.GetTarget(), rt.Width, rt.Height, tonemap: !rt.isHdr, srgb: !rt.isHdr);
                else if (i == lastWindowCamera) Resolve(dev, hdr, GpuTarget.Window, dev.WindowWidth, dev.WindowHeight, true, true);
            }
            catch (Exception e) { Log.Exception(e, $"drawing camera '{cam.Entity.Name}'"); }
            finally { dev.PopDebugGroupIfEnabled(); }
        }

        dev.BindTarget(GpuTarget.Window, 0, 0, dev.WindowWidth, dev.WindowHeight);
        if (lastWindowCamera < 0) dev.Clear(true, Color.Black, true);
        dev.SetState(RenderState.FullScreen);
        RunStats.Set("drawCalls", dev.DrawCalls);
        RunStats.Set("triangles", dev.Triangles);
    }

    static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);

    // ---- resources ----

    static void EnsureResources(IGraphicsDevice dev)
    {
        if (_generation == Graphics.generation) return;
        ReleaseGpu();
        _generation = Graphics.generation;
        _frameUbo = dev.CreateBuffer(System.Runtime.CompilerServices.Unsafe.SizeOf<FrameConstants>(), BufferUsage.Dynamic);
        _dummyShadow = dev.CreateTexture(TextureDesc.Tex2D(1, 1, GpuFormat.Depth32F));
        dev.SetSampler(_dummyShadow, new SamplerDesc { Filter = FilterMode.Bilinear, Wrap = TextureWrap.Clamp, DepthCompare = true });
    }

    static HdrTarget WindowHdr(IGraphicsDevice dev)
    {
        float scale = Graphics.RenderScale;
        int w = Math.Max(1, (int)MathF.Round(dev.WindowWidth * scale)), h = Math.Max(1, (int)MathF.Round(dev.WindowHeight * scale));
        if (_windowHdr != null && _windowHdr.Width == w && _windowHdr.Height == h) return _windowHdr;
        if (_windowHdr != null) DestroyHdr(dev, _windowHdr);
        return _windowHdr = CreateHdr(dev, w, h);
    }

    static HdrTarget TextureHdr(IGraphicsDevice dev, int w, int h)
    {
        foreach (var t in _textureHdr) if (t.Width == w && t.Height == h) return t;
        var n = CreateHdr(dev, w, h);
        _textureHdr.Add(n);
        return n;
    }

    static HdrTarget CreateHdr(IGraphicsDevice dev, int w, int h)
    {
        var t = new HdrTarget { Width = w, Height = h };
        t.Color = dev.CreateTexture(new TextureDesc { Width = w, Height = h, MipLevels = 1, Format = GpuFormat.RGBA16F, DebugName = "hdr colour" });
        t.Depth = dev.CreateTexture(new TextureDesc { Width = w, Height = h, MipLevels = 1, Format = GpuFormat.Depth32F, DebugName = "depth" });
        t.DepthCopy = dev.CreateTexture(new TextureDesc { Width = w, Height = h, MipLevels = 1, Format = GpuFormat.Depth32F, DebugName = "depth copy" });
        // bilinear, for a window image drawn at a lower render scale
        dev.SetSampler(t.Color, new SamplerDesc { Filter = FilterMode.Bilinear, Wrap = TextureWrap.Clamp });
        dev.SetSampler(t.DepthCopy, new SamplerDesc { Filter = FilterMode.Point, Wrap = TextureWrap.Clamp });
        Span<GpuTexture> colors = stackalloc GpuTexture[1] { t.Color };
        t.Target = dev.CreateTarget(colors, t.Depth);
        return t;
    }

    static void DestroyHdr(IGraphicsDevice dev, HdrTarget t)
    {
        DestroyGBuffer(dev, t);
        DestroyMotion(dev, t);
        dev.DestroyTarget(t.Target);
        dev.DestroyTexture(t.Color);
        dev.DestroyTexture(t.Depth);
        dev.DestroyTexture(t.DepthCopy);
    }

    static bool _shadowSoft;

    /// <summary>The sun's shadow map: hard shadows read one texel, soft ones filter 2x2 per tap.</summary>
    static GpuTexture ShadowMap(IGraphicsDevice dev, int size, bool soft)
    {
        if (_shadowMap.Valid && _shadowSize == size)
        {
            if (soft != _shadowSoft)
            {
                _shadowSoft = soft;
                dev.SetSampler(_shadowMap, new SamplerDesc { Filter = soft ? FilterMode.Bilinear : FilterMode.Point, Wrap = TextureWrap.Clamp, DepthCompare = true });
            }
            return _shadowMap;
        }
        if (_shadowMap.Valid) { dev.DestroyTarget(_shadowTarget); dev.DestroyTexture(_shadowMap); }
        _shadowSize = size;
        _shadowMap = dev.CreateTexture(new TextureDesc { Width = size, Height = size, MipLevels = 1, Format = GpuFormat.Depth32F, DebugName = "sun shadows" });
        _shadowSoft = soft;
        dev.SetSampler(_shadowMap, new SamplerDesc { Filter = soft ? FilterMode.Bilinear : FilterMode.Point, Wrap = TextureWrap.Clamp, DepthCompare = true });
        _shadowTarget = dev.CreateTarget(ReadOnlySpan<GpuTexture>.Empty, _shadowMap);
        return _shadowMap;
    }

    static void EnsureBuffer(IGraphicsDevice dev, ref GpuBuffer buffer, ref int capacity, int needed, int elementSize)
    {
        if (needed <= capacity && buffer.Valid) return;
        if (buffer.Valid) dev.DestroyBuffer(buffer);
        capacity = Math.Max(256, Math.Max(needed, capacity * 2));
        buffer = dev.CreateBuffer(capacity * elementSize, BufferUsage.Dynamic);
    }

    static Material? DefaultSky()
    {
        if (_defaultSky != null) return _defaultSky;
        var s = Shader.Find("Sky");
        return s == null ? null : _defaultSky = new Material(s) { Name = "Default sky" };
    }

    internal static Material? DefaultParticles()
    {
        if (_defaultParticles != null) return _defaultParticles;
        var s = Shader.Find("Particles/Blend");
        return s == null ? null : _defaultParticles = new Material(s) { Name = "Default particles" };
    }

    static Light? Sun()
    {
        var s = SceneLighting.Sun;
        if (s != null && !s._destroyed && s.IsActiveAndEnabled && s.Kind == LightKind.Directional) return s;
        Light? best = null;
        foreach (var l in Light._all)
            if (!l._destroyed && l.IsActiveAndEnabled && l.Kind == LightKind.Directional && (best == null || l.Intensity > best.Intensity))
                best = l;
        return best;
    }
}
