using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the laid-out canvases over the finished frame: one vertex buffer of window-pixel triangles a frame,
/// split into draws where the texture changes. Without a real graphics device (headless) it draws nothing.
/// </summary>
internal static class UiRenderer
{
    const string VertexSource = @"#version 450 core
layout(location = 0) in vec2 aPos;
layout(location = 1) in vec2 aUv;
layout(location = 2) in vec4 aColor;
uniform vec4 uScreen;
out vec2 vUv;
out vec4 vColor;
void main()
{
    vUv = aUv;
    vColor = aColor;
    gl_Position = vec4(aPos / uScreen.xy * 2.0 - 1.0, 0.0, 1.0);
}";

    // the window holds display (gamma) values; colour textures sample as linear and are encoded back
    const string FragmentSource = @"#version 450 core
in vec2 vUv;
in vec4 vColor;
layout(binding = 0) uniform sampler2D uTex;
uniform int uSrgb;
out vec4 oColor;
vec3 encode(vec3 c)
{
    c = clamp(c, 0.0, 1.0);
    return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c));
}
void main()
{
    vec4 t = texture(uTex, vUv);
    if (uSrgb != 0) t.rgb = encode(t.rgb);
    oColor = vec4(t.rgb * t.a, t.a) * vColor;
}";

    struct Batch { public Texture Texture; public int First, Count; }

    static readonly UiGeometry _geometry = new();
    static readonly List<Batch> _batches = new();
    static int _generation;
    static GpuProgram _program;
    static GpuBuffer _vbo, _ibo;
    static GpuVertexArray _vao;
    static int _capacity;
    static int _screenLoc = -1, _srgbLoc = -1, _texUnit;
    static Texture? _white;

    internal static void ResetState() { }

    static Texture White()
    {
        if (_white != null) return _white;
        var t = new Texture(1, 1, false, true) { Name = "UI white" };
        t.SetPixel(0, 0, Color.White);
        t.Apply(false);
        return _white = t;
    }

    internal static void Draw(List<Visual> graphics)
    {
        var dev = Graphics.Device;
        if (!dev.IsReal || graphics.Count == 0) return;
        _geometry.Clear();
        _batches.Clear();
        foreach (var g in graphics)
        {
            if (g._destroyed || !g.IsActiveAndEnabled) continue;
            var c = g.drawColor;
            if (c.A <= 0) continue;
            _geometry.Begin(g.Transform.LocalToWorld, c);
            int before = _geometry.Count;
            try { g.Populate(_geometry); }
            catch (Exception e) { World.LogCallback(e, g, "UI drawing"); _geometry.Count = before; continue; }
            int added = _geometry.Count - before;
            if (added == 0) continue;
            // fetched after populating: a text may have just put new glyphs in its atlas
            var tex = g.mainTexture ?? White();
            if (_batches.Count > 0 && ReferenceEquals(_batches[^1].Texture, tex))
            {
                var b = _batches[^1];
                b.Count += added;
                _batches[^1] = b;
            }
            else _batches.Add(new Batch { Texture = tex, First = before, Count = added });
        }
        if (_geometry.Count == 0) return;

        Prepare(dev, _geometry.Count);
        dev.UpdateBuffer<UiGeometry.Vertex>(_vbo, 0, _geometry.Vertices.AsSpan(0, _geometry.Count));
        int w = dev.WindowWidth, h = dev.WindowHeight;
        dev.BindTarget(GpuTarget.Window, 0, 0, w, h);
        dev.SetState(new RenderState
        {
            Blend = BlendMode.Premultiplied, DepthTest = CompareFunc.Always, DepthWrite = false, Cull = CullMode.Off, ColorWrite = true,
        });
        dev.UseProgram(_program);
        dev.SetUniform(_screenLoc, new Vector4(w, h, 0, 0));
        foreach (var b in _batches)
        {
            var gpu = b.Texture.GetGpu();
            if (!gpu.Valid) gpu = White().GetGpu();
            dev.BindTexture(_texUnit, gpu);
            if (_srgbLoc >= 0) dev.SetUniform(_srgbLoc, b.Texture.IsLinear ? 0 : 1);
            dev.DrawIndexed(_vao, b.First, b.Count, 1);
        }
    }

    static void Prepare(IGraphicsDevice dev, int vertices)
    {
        if (_generation != Graphics.generation)
        {
            // a new device: everything made for the old one is gone with it
            _generation = Graphics.generation;
            _program = default; _vbo = _ibo = default; _vao = default; _capacity = 0;
            _program = dev.CreateProgram("UI", new[]
            {
                new ShaderStageSource(ShaderStage.Vertex, VertexSource),
                new ShaderStageSource(ShaderStage.Fragment, FragmentSource),
            });
            foreach (var u in dev.GetUniforms(_program))
            {
                if (u.Name == "uScreen") _screenLoc = u.Location;
                else if (u.Name == "uSrgb") _srgbLoc = u.Location;
                else if (u.Name == "uTex") _texUnit = Math.Max(0, u.Unit);
            }
        }
        if (vertices <= _capacity) return;
        int cap = Math.Max(4096, _capacity);
        while (cap < vertices) cap *= 2;
        if (_vao.Valid) dev.DestroyVertexArray(_vao);
        if (_vbo.Valid) dev.DestroyBuffer(_vbo);
        if (_ibo.Valid) dev.DestroyBuffer(_ibo);
        _vbo = dev.CreateBuffer(cap * 32, BufferUsage.Dynamic);
        _ibo = dev.CreateBuffer(cap * 4, BufferUsage.Static);
        var idx = new uint[cap];
        for (uint i = 0; i < idx.Length; i++) idx[i] = i;
        dev.UpdateBuffer<uint>(_ibo, 0, idx);
        ReadOnlySpan<VertexAttribute> attrs = stackalloc VertexAttribute[]
        {
            new VertexAttribute(0, 2, 0), new VertexAttribute(1, 2, 8), new VertexAttribute(2, 4, 16),
        };
        _vao = dev.CreateVertexArray(_vbo, 32, attrs, _ibo);
        _capacity = cap;
    }
}
