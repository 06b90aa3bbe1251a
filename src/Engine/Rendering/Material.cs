using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A shader plus property values by name or by id (<see cref="Shader.PropertyId"/>): colours, floats, vectors and
/// textures. Colours are given as seen (sRGB); values above 1 are HDR intensities.
/// </summary>
public sealed class Material : EngineObject
{
    static int _serial;
    internal readonly int id = System.Threading.Interlocked.Increment(ref _serial);

    static readonly int ColorId = Shader.PropertyId("_Color");
    static readonly int MainTexId = Shader.PropertyId("_MainTex");
    static readonly int MainTexStId = Shader.PropertyId("_MainTex_ST");
    static readonly int ModeId = Shader.PropertyId("_Mode");

    Shader _shader;
    readonly Dictionary<int, Color> _colors = new();
    readonly Dictionary<int, Vector4> _vectors = new();
    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, TextureBase?> _textures = new();
    int _renderQueue = -1;
    TransparencyMode _mode;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader), "a material needs a shader (Shader.Find returned null?)");
        Name = shader.Name;
        _mode = shader.source.Mode;
    }

    /// <summary>A copy of another material: same shader, same values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        _renderQueue = source._renderQueue;
        _mode = source._mode;
    }

    /// <summary>Bumped on every change.</summary>
    internal int version { get; private set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            version++;
        }
    }

    public TransparencyMode Transparency
    {
        get => _mode;
        set { _mode = value; version++; }
    }

    /// <summary>Draw order: 2000 opaque, 2450 cut-out, 3000 transparent; set to override, -1 for the default.</summary>
    public int DrawOrder
    {
        get
        {
            if (_renderQueue >= 0) return _renderQueue;
            return _mode switch
            {
                TransparencyMode.Cutout => Math.Max(2450, _shader.DrawOrder),
                TransparencyMode.Transparent or TransparencyMode.Additive => Math.Max(3000, _shader.DrawOrder),
                _ => _shader.DrawOrder,
            };
        }
        set { _renderQueue = value; version++; }
    }

    internal bool isTransparent => DrawOrder >= 2500;

    /// <summary>The shader variant this material draws with.</summary>
    internal int variant => _mode == TransparencyMode.Cutout ? Shader.AlphaTestVariant : 0;

    internal ShaderProgram? GetProgram(int pass = 0) => _shader.GetProgram(pass, variant);

    // ---- common properties ----

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public TextureBase? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Vector2 MainTextureScale
    {
        get { var st = MainST(); return new Vector2(st.X, st.Y); }
        set { var st = MainST(); SetVector(MainTexStId, new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    public Vector2 MainTextureOffset
    {
        get { var st = MainST(); return new Vector2(st.Z, st.W); }
        set { var st = MainST(); SetVector(MainTexStId, new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    Vector4 MainST() => _vectors.TryGetValue(MainTexStId, out var v) ? v : new Vector4(1, 1, 0, 0);

    // ---- by name and by id ----

    public bool HasProperty(string name) => HasProperty(Shader.PropertyId(name));

    /// <summary>True when the shader declares the property or a value was set on this material.</summary>
    public bool HasProperty(int id) =>
        _shader.Declares(id) || _colors.ContainsKey(id) || _vectors.ContainsKey(id) || _floats.ContainsKey(id) || _textures.ContainsKey(id);

    public void SetColor(string name, Color c) => SetColor(Shader.PropertyId(name), c);
    public void SetColor(int id, Color c) { _colors[id] = c; _vectors.Remove(id); version++; }

    public Color GetColor(string name) => GetColor(Shader.PropertyId(name));
    public Color GetColor(int id)
    {
        if (_colors.TryGetValue(id, out var c)) return c;
        if (_vectors.TryGetValue(id, out var v)) return new Color(v.X, v.Y, v.Z, v.W);
        if (_shader.TryGetProperty(id, out var p) && p.Type != ShaderPropertyType.Texture)
            return new Color(p.DefaultValue.X, p.DefaultValue.Y, p.DefaultValue.Z, p.DefaultValue.W);
        return new Color(0, 0, 0, 0);
    }

    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyId(name), v);
    public void SetVector(int id, Vector4 v) { _vectors[id] = v; _colors.Remove(id); version++; }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyId(name));
    public Vector4 GetVector(int id)
    {
        if (_vectors.TryGetValue(id, out var v)) return v;
        if (_colors.TryGetValue(id, out var c)) return c.ToVector4();
        if (_shader.TryGetProperty(id, out var p)) return p.DefaultValue;
        return id == MainTexStId ? new Vector4(1, 1, 0, 0) : Vector4.Zero;
    }

    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyId(name), v);
    public void SetFloat(int id, float v) { _floats[id] = v; version++; }

    public float GetFloat(string name) => GetFloat(Shader.PropertyId(name));
    public float GetFloat(int id)
    {
        if (_floats.TryGetValue(id, out var f)) return f;
        if (_shader.TryGetProperty(id, out var p) && p.Type == ShaderPropertyType.Float) return p.DefaultValue.X;
        return 0f;
    }

    public void SetInt(string name, int v) => SetFloat(name, v);
    public void SetInt(int id, int v) => SetFloat(id, v);
    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);

    public void SetTexture(string name, TextureBase? t) => SetTexture(Shader.PropertyId(name), t);
    public void SetTexture(int id, TextureBase? t) { _textures[id] = t; version++; }

    public TextureBase? GetTexture(string name) => GetTexture(Shader.PropertyId(name));
    public TextureBase? GetTexture(int id)
    {
        var t = _textures.TryGetValue(id, out var tex) ? tex : null;
        return IsAlive(t) ? t : null;
    }

    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _colors.Clear(); _vectors.Clear(); _floats.Clear(); _textures.Clear();
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        version++;
    }

    // ---- binding (render thread) ----

    /// <summary>Sends this material's values to the program's property slots.</summary>
    internal void Bind(ShaderProgram prog)
    {
        var dev = Graphics.Device;
        var slots = prog.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref readonly var s = ref slots[i];
            switch (s.Type)
            {
                case UniformType.Float:
                    dev.SetUniform(s.Location, s.PropertyId == ModeId ? (float)_mode : GetFloat(s.PropertyId));
                    break;
                case UniformType.Int:
                    int iv = s.TextureFlag != 0 ? (HasTexture(s.TextureFlag) ? 1 : 0)
                           : s.PropertyId == ModeId ? (int)_mode : (int)GetFloat(s.PropertyId);
                    dev.SetUniform(s.Location, iv);
                    break;
                case UniformType.Vec4:
                case UniformType.Vec3:
                case UniformType.Vec2:
                    if (s.IsColor || _colors.ContainsKey(s.PropertyId)) dev.SetUniform(s.Location, GetColor(s.PropertyId).Linear.ToVector4());
                    else dev.SetUniform(s.Location, GetVector(s.PropertyId));
                    break;
                case UniformType.Sampler2D:
                case UniformType.SamplerCube:
                    var t = GetTexture(s.PropertyId);
                    GpuTexture g = t != null ? t.GetGpu() : default;
                    if (!g.Valid) g = BuiltinTextures.ForProperty(_shader, s.PropertyId).GetGpu();
                    if (s.Unit >= 0) dev.BindTexture(s.Unit, g);
                    break;
            }
        }
    }

    /// <summary>Whether the material draws a texture in that slot (not the shader's default).</summary>
    internal bool HasTexture(int id) => GetTexture(id) != null;

    public override string ToString() => Name;
}
