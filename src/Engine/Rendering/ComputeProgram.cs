using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A compute program loaded by name from <c>assets/compute/NAME.glsl</c>, with named kernels declared by
/// <c>#pragma kernel NAME</c> lines. Each kernel is the file compiled with its name standing for <c>main</c>, so a
/// file holds <c>void NAME()</c> per kernel (and can test <c>#ifdef NAME</c>). Kernels compile on first dispatch; one
/// that does not compile is logged once with the driver's log, and dispatching it is an error.
/// </summary>
public sealed class ComputeProgram : EngineObject
{
    static readonly Dictionary<string, ComputeProgram?> _cache = new(StringComparer.Ordinal);

    readonly string _code;
    readonly string[] _kernels;
    readonly Kernel?[] _compiled;
    readonly bool[] _failed;
    readonly int[] _failedGeneration;
    readonly List<string> _fixedNames;
    // kernels of a program with fixed ints, per kernel and values; null for one that did not compile
    readonly Dictionary<(int kernel, FixedValues values), Kernel?> _fixedKernels = new();
    int _fixedGeneration;

    /// <summary>Property ids of the ints the file fixes (<c>#pragma fixed</c>); each set of their values is compiled apart.</summary>
    internal readonly int[] FixedIds;

    // values for every kernel, and textures per kernel, as the running command list left them
    internal readonly Dictionary<int, Vector4> vectors = new();
    internal readonly Dictionary<int, Matrix4x4> matrices = new();
    internal readonly Dictionary<int, (TextureRef texture, int level)>[] textures;

    internal sealed class Kernel
    {
        public GpuProgram Program;
        public int Generation;
        public UniformInfo[] Uniforms = Array.Empty<UniformInfo>();
        public int[] PropertyIds = Array.Empty<int>();
    }

    ComputeProgram(string name, string code, string[] kernels, List<string> fixedNames, int[] fixedIds)
    {
        Name = name;
        _code = code;
        _fixedNames = fixedNames;
        FixedIds = fixedIds;
        _kernels = kernels;
        _compiled = new Kernel?[kernels.Length];
        _failed = new bool[kernels.Length];
        _failedGeneration = new int[kernels.Length];
        textures = new Dictionary<int, (TextureRef, int)>[kernels.Length];
        for (int i = 0; i < kernels.Length; i++) textures[i] = new();
    }

    /// <summary>The program of that name, or null (with an error logged once) when there is no such file or it does not parse.</summary>
    public static ComputeProgram? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_cache)
        {
            if (_cache.TryGetValue(name, out var cached)) return cached;
            ComputeProgram? p = null;
            try
            {
                if (name.Contains("..", StringComparison.Ordinal)) throw new ArgumentException("compute program names cannot leave the compute folder");
                p = FromText(name, ShaderSource.ReadFile("compute/" + name + ".glsl"));
            }
            catch (Exception e) when (e is System.IO.IOException or FormatException or ArgumentException or UnauthorizedAccessException)
            {
                Log.Error($"Compute program '{name}' cannot be loaded: {e.Message}");
            }
            _cache[name] = p;
            return p;
        }
    }

    /// <summary>A program from text (tests and tools); includes are read from the compute folder.</summary>
    internal static ComputeProgram FromText(string name, string text)
    {
        var kernels = new List<string>();
        var kept = new System.Text.StringBuilder();
        foreach (var raw in text.Split('\n'))
        {
            var t = raw.Trim();
            if (t.StartsWith("#pragma kernel", StringComparison.Ordinal))
            {
                var k = t["#pragma kernel".Length..].Trim();
                if (!IsIdentifier(k)) throw new FormatException($"compute program '{name}': kernel name '{k}' is not a GLSL identifier");
                if (kernels.Contains(k)) throw new FormatException($"compute program '{name}' declares kernel '{k}' twice");
                kernels.Add(k);
                kept.Append('\n'); // keeps the line numbers of the driver's log
                continue;
            }
            kept.Append(raw).Append('\n');
        }
        if (kernels.Count == 0) throw new FormatException($"compute program '{name}' declares no kernel (#pragma kernel NAME)");
        var src = ShaderSource.Parse(name, kept.ToString(), inc => ShaderSource.ReadFile("compute/" + inc));
        return new ComputeProgram(name, src.Passes[0].code, kernels.ToArray(), src.FixedNames, src.FixedIds);
    }

    static bool IsIdentifier(string s) => ShaderSource.IsIdentifier(s) && s != "main";

    public int KernelCount => _kernels.Length;
    public string KernelName(int kernel) { CheckKernel(kernel); return _kernels[kernel]; }

    public bool HasKernel(string name) => Array.IndexOf(_kernels, name) >= 0;

    /// <summary>The index of a kernel; an unknown name is an error that lists the program's kernels.</summary>
    public int FindKernel(string name)
    {
        int i = Array.IndexOf(_kernels, name);
        if (i < 0) throw new ArgumentException($"compute program '{Name}' has no kernel '{name}' (it has {string.Join(", ", _kernels)})");
        return i;
    }

    internal void CheckKernel(int kernel)
    {
        if ((uint)kernel >= (uint)_kernels.Length)
            throw new ArgumentOutOfRangeException(nameof(kernel), $"compute program '{Name}' has {_kernels.Length} kernels, not kernel {kernel}");
    }

    /// <summary>The kernel compiled for the current device, fixed ints at 0; an error when it does not compile (logged once).</summary>
    internal Kernel GetKernel(int kernel) => GetKernel(kernel, default);

    /// <summary>The kernel compiled with these values of the file's fixed ints.</summary>
    internal Kernel GetKernel(int kernel, in FixedValues values)
    {
        CheckKernel(kernel);
        if (FixedIds.Length > 0) return GetFixedKernel(kernel, values);
        var k = _compiled[kernel];
        if (k != null && k.Generation == Graphics.generation) return k;
        if (_failed[kernel] && _failedGeneration[kernel] == Graphics.generation) throw NotCompiled(kernel, null);
        try
        {
            k = Compile(kernel, default);
        }
        catch (ShaderCompileException e)
        {
            _failed[kernel] = true;
            _failedGeneration[kernel] = Graphics.generation;
            Log.Error(e.Message);
            throw NotCompiled(kernel, e);
        }
        _compiled[kernel] = k;
        return k;
    }

    Kernel GetFixedKernel(int kernel, in FixedValues values)
    {
        if (_fixedGeneration != Graphics.generation)
        {
            _fixedKernels.Clear();
            _fixedGeneration = Graphics.generation;
        }
        if (_fixedKernels.TryGetValue((kernel, values), out var k)) return k ?? throw NotCompiled(kernel, null);
        try
        {
            k = Compile(kernel, values);
            _fixedKernels[(kernel, values)] = k;
            return k;
        }
        catch (ShaderCompileException e)
        {
            _fixedKernels[(kernel, values)] = null;
            Log.Error($"{e.Message} (fixed values {values})");
            throw NotCompiled(kernel, e);
        }
    }

    InvalidOperationException NotCompiled(int kernel, Exception? inner) =>
        new($"compute program '{Name}' kernel '{_kernels[kernel]}' did not compile (see the log)", inner);

    Kernel Compile(int kernel, in FixedValues values)
    {
        var dev = Graphics.Device;
        string text = "#define " + _kernels[kernel] + " main\n#line 1\n" + values.Apply(_code, _fixedNames);
        Span<ShaderStageSource> stages = [new ShaderStageSource(ShaderStage.Compute, ShaderSource.StageText(text, ShaderStage.Compute))];
        var k = new Kernel { Program = dev.CreateProgram(Name + "/" + _kernels[kernel], stages), Generation = Graphics.generation };
        var uniforms = dev.GetUniforms(k.Program);
        var ids = new int[uniforms.Length];
        int nextImage = 0;
        var usedImages = new HashSet<int>();
        foreach (var u in uniforms) if (u.Type == UniformType.Image2D && u.Unit > 0) usedImages.Add(u.Unit);
        dev.UseProgram(k.Program);
        for (int i = 0; i < uniforms.Length; i++)
        {
            ids[i] = Shader.PropertyId(uniforms[i].Name);
            if (uniforms[i].Type == UniformType.Image2D && uniforms[i].Unit <= 0)
            {
                while (usedImages.Contains(nextImage)) nextImage++;
                dev.SetUniform(uniforms[i].Location, nextImage);
                uniforms[i] = uniforms[i] with { Unit = nextImage };
                usedImages.Add(nextImage);
            }
        }
        k.Uniforms = uniforms;
        k.PropertyIds = ids;
        return k;
    }
}
