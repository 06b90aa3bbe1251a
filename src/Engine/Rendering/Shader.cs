using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A GLSL program loaded by name from <c>assets/shaders/NAME.glsl</c> (names may hold folders, e.g.
/// "Flat/Transparent"), with the properties and render state its file declares. Compiled for the device on first use.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    static readonly List<string> _idNames = new();
    static readonly Dictionary<string, Shader?> _cache = new(StringComparer.Ordinal);

    internal readonly ShaderSource source;
    readonly ShaderProgram?[] _programs;
    readonly bool[] _failed;
    readonly Dictionary<int, ShaderProperty> _props = new();
    static int _serial;
    internal readonly int id = ++_serial;

    Shader(string name, ShaderSource source)
    {
        this.Name = name;
        this.source = source;
        _programs = new ShaderProgram?[source.Passes.Count * VariantCount];
        _failed = new bool[source.Passes.Count * VariantCount];
        foreach (var p in source.Properties) _props[p.Id] = p;
        gbufferPass = FindPass("GBuffer");
    }

    /// <summary>The pass that writes a surface into the deferred path's G-buffer, or -1: materials of a shader without
    /// one draw forward on that path too.</summary>
    internal readonly int gbufferPass;

    /// <summary>The engine-wide number of a property name (stable for the run).</summary>
    public static int PropertyId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_ids)
        {
            if (_ids.TryGetValue(name, out int id)) return id;
            id = _idNames.Count + 1;
            _ids[name] = id;
            _idNames.Add(name);
            return id;
        }
    }

    internal static string PropertyName(int id)
    {
        lock (_ids) return id >= 1 && id <= _idNames.Count ? _idNames[id - 1] : $"#{id}";
    }

    /// <summary>The shader of that name, or null (with an error logged once) when there is no such file or it does not parse.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_cache)
        {
            if (_cache.TryGetValue(name, out var cached)) return cached;
            Shader? s = null;
            try
            {
                if (name.Contains("..", StringComparison.Ordinal)) throw new ArgumentException("shader names cannot leave the shader folder");
                var text = ShaderSource.ReadFile("shaders/" + name + ".glsl");
                s = new Shader(name, ShaderSource.Parse(name, text, inc => ShaderSource.ReadFile("shaders/" + inc)));
            }
            catch (Exception e) when (e is System.IO.IOException or FormatException or ArgumentException or UnauthorizedAccessException)
            {
                Log.Error($"Shader '{name}' cannot be loaded: {e.Message}");
            }
            _cache[name] = s;
            return s;
        }
    }

    /// <summary>A shader from text (tools and tests).</summary>
    internal static Shader FromText(string name, string text) =>
        new(name, ShaderSource.Parse(name, text, inc => ShaderSource.ReadFile("shaders/" + inc)));

    public int DrawOrder => source.Queue;
    public int PassCount => source.Passes.Count;

    public int FindPass(string passName)
    {
        for (int i = 0; i < source.Passes.Count; i++)
            if (string.Equals(source.Passes[i].name, passName, StringComparison.Ordinal)) return i;
        return -1;
    }

    internal bool Declares(int propertyId) => _props.ContainsKey(propertyId);
    internal bool TryGetProperty(int propertyId, out ShaderProperty p) => _props.TryGetValue(propertyId, out p!);
    public IReadOnlyList<ShaderProperty> Properties => source.Properties;

    /// <summary>Variants of each pass: plain, and with ALPHA_TEST defined for cut-out materials (a shader that may
    /// discard pixels loses early depth testing, so only cut-out materials pay for it).</summary>
    internal const int VariantCount = 2;
    internal const int AlphaTestVariant = 1;

    /// <summary>Whether the file fixes ints (<c>#pragma fixed</c>): its programs are compiled per set of their values.</summary>
    internal bool HasFixedValues => source.FixedNames.Count > 0;

    /// <summary>The fixed ints' values when nobody sets them: the declared property's default, else 0.</summary>
    internal FixedValues DefaultFixedValues
    {
        get
        {
            var v = default(FixedValues);
            for (int i = 0; i < source.FixedIds.Length; i++)
                if (TryGetProperty(source.FixedIds[i], out var p)) v = v.With(i, (int)p.DefaultValue.X);
            return v;
        }
    }

    // programs of a file with fixed ints, per pass, variant and values; null for one that did not compile
    readonly Dictionary<(int slot, FixedValues values), ShaderProgram?> _fixedPrograms = new();
    int _fixedGeneration;

    /// <summary>The compiled program of a pass, or null when it does not compile (logged once per device). Fixed ints
    /// take their defaults.</summary>
    internal ShaderProgram? GetProgram(int pass = 0, int variant = 0) =>
        HasFixedValues ? GetProgram(pass, variant, DefaultFixedValues) : GetPlainProgram(pass, variant);

    /// <summary>The program of a pass compiled with these values of the fixed ints, or null when it does not compile.</summary>
    internal ShaderProgram? GetProgram(int pass, int variant, in FixedValues values)
    {
        if (!HasFixedValues) return GetPlainProgram(pass, variant);
        if (_fixedGeneration != Graphics.generation)
        {
            _fixedPrograms.Clear();
            _fixedGeneration = Graphics.generation;
        }
        var key = (pass * VariantCount + variant, values);
        if (_fixedPrograms.TryGetValue(key, out var p)) return p;
        try
        {
            p = ShaderProgram.Compile(this, pass, variant, values);
        }
        catch (ShaderCompileException e)
        {
            Log.Error($"{e.Message} (fixed values {values})");
            p = null;
        }
        _fixedPrograms[key] = p;
        return p;
    }

    ShaderProgram? GetPlainProgram(int pass, int variant)
    {
        int slot = pass * VariantCount + variant;
        var p = _programs[slot];
        if (p != null && p.Generation == Graphics.generation) return p;
        if (p != null) { _programs[slot] = null; _failed[slot] = false; }
        if (_failed[slot]) return null;
        try
        {
            p = ShaderProgram.Compile(this, pass, variant);
            _programs[slot] = p;
            return p;
        }
        catch (ShaderCompileException e)
        {
            _failed[slot] = true;
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Compiles every pass and variant now; throws with the driver's message if one fails (tests).</summary>
    internal void CompileAll()
    {
        for (int i = 0; i < PassCount; i++)
            for (int v = 0; v < VariantCount; v++)
                if (HasFixedValues) ShaderProgram.Compile(this, i, v, DefaultFixedValues);
                else if (_programs[i * VariantCount + v] is not { } p || p.Generation != Graphics.generation)
                    _programs[i * VariantCount + v] = ShaderProgram.Compile(this, i, v);
    }
}
