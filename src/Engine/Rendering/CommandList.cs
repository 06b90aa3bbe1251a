using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// GPU work recorded now and run later, in order, by <see cref="Graphics.ExecuteCommandList"/>: render targets,
/// temporary targets from the pool, global and compute values, compute dispatches (each followed by the memory
/// barriers later reads need), full-screen passes, copies and profiler samples. Recording reuses the list's storage,
/// so a list cleared and refilled every frame allocates nothing once it has grown.
/// </summary>
public sealed class CommandList
{
    RecordedCommand[] _commands = new RecordedCommand[64];
    int _count;
    readonly List<string> _openSamples = new();
    internal readonly List<ProfilerSample> executedSamples = new();

    public CommandList(string name = "commands") => Name = name ?? "commands";

    public string Name { get; set; }
    public int Count => _count;

    public ref readonly RecordedCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[index];
        }
    }

    /// <summary>The profiler samples opened the last time this list ran, in order.</summary>
    public IReadOnlyList<ProfilerSample> ExecutedSamples => executedSamples;

    /// <summary>Forgets every recorded command (the storage is kept).</summary>
    public void Clear()
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _openSamples.Clear();
    }

    void Add(in RecordedCommand c)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_count++] = c;
    }

    /// <summary>Samples opened and not yet closed while recording.</summary>
    internal int openSampleCount => _openSamples.Count;

    // ---- targets ----

    public void SetRenderTarget(TextureRef target, int level = 0)
    {
        if (target.IsNone) throw new ArgumentException("a render target must name an image");
        if (level < 0) throw new ArgumentOutOfRangeException(nameof(level));
        Add(new RecordedCommand { Kind = CommandKind.SetRenderTarget, Destination = target, Level = level });
    }

    /// <summary>Clears the render target set last.</summary>
    public void ClearRenderTarget(bool color, Color value, bool depth = false) =>
        Add(new RecordedCommand { Kind = CommandKind.ClearRenderTarget, ClearColor = color, ClearDepth = depth, Value = value.ToVector4() });

    /// <summary>Takes a render target from the pool under a property id until <see cref="ReleaseTemporary"/> or the end of the run.</summary>
    public void GetTemporary(int propertyId, in TemporaryDesc desc)
    {
        if (desc.Width <= 0) throw new ArgumentException("a temporary needs a description with a size");
        Add(new RecordedCommand { Kind = CommandKind.GetTemporary, PropertyId = propertyId, Temporary = desc, Destination = TextureRef.Temporary(propertyId) });
    }

    public void GetTemporary(int propertyId, int width, int height, TargetFormat format, FilterMode filter = FilterMode.Bilinear,
        bool useMips = false, bool autoMips = false, bool randomWrite = false) =>
        GetTemporary(propertyId, new TemporaryDesc(width, height, format, filter, useMips, autoMips, randomWrite));

    public void ReleaseTemporary(int propertyId) =>
        Add(new RecordedCommand { Kind = CommandKind.ReleaseTemporary, PropertyId = propertyId, Destination = TextureRef.Temporary(propertyId) });

    // ---- global values (read by every full-screen pass and compute kernel that does not get its own) ----

    public void SetGlobalTexture(int propertyId, TextureRef texture) =>
        Add(new RecordedCommand { Kind = CommandKind.SetGlobalTexture, PropertyId = propertyId, Source = texture });

    public void SetGlobalFloat(int propertyId, float value) =>
        Add(new RecordedCommand { Kind = CommandKind.SetGlobalFloat, PropertyId = propertyId, Value = new Vector4(value, 0, 0, 0) });

    public void SetGlobalInt(int propertyId, int value) =>
        Add(new RecordedCommand { Kind = CommandKind.SetGlobalInt, PropertyId = propertyId, Value = new Vector4(value, 0, 0, 0) });

    public void SetGlobalVector(int propertyId, Vector4 value) =>
        Add(new RecordedCommand { Kind = CommandKind.SetGlobalVector, PropertyId = propertyId, Value = value });

    public void SetGlobalMatrix(int propertyId, in Matrix4x4 value) =>
        Add(new RecordedCommand { Kind = CommandKind.SetGlobalMatrix, PropertyId = propertyId, Matrix = value });

    // ---- compute: values belong to the program (every kernel reads them), textures to one kernel ----

    public void SetComputeFloat(ComputeProgram program, int propertyId, float value) =>
        Add(new RecordedCommand { Kind = CommandKind.SetComputeFloat, Program = Check(program), PropertyId = propertyId, Value = new Vector4(value, 0, 0, 0) });

    public void SetComputeInt(ComputeProgram program, int propertyId, int value) =>
        Add(new RecordedCommand { Kind = CommandKind.SetComputeInt, Program = Check(program), PropertyId = propertyId, Value = new Vector4(value, 0, 0, 0) });

    public void SetComputeVector(ComputeProgram program, int propertyId, Vector4 value) =>
        Add(new RecordedCommand { Kind = CommandKind.SetComputeVector, Program = Check(program), PropertyId = propertyId, Value = value });

    public void SetComputeMatrix(ComputeProgram program, int propertyId, in Matrix4x4 value) =>
        Add(new RecordedCommand { Kind = CommandKind.SetComputeMatrix, Program = Check(program), PropertyId = propertyId, Matrix = value });

    /// <summary>Binds an image for one kernel: a sampler reads the whole texture, an image variable reads or writes <paramref name="level"/>.</summary>
    public void SetComputeTexture(ComputeProgram program, int kernel, int propertyId, TextureRef texture, int level = 0)
    {
        Check(program).CheckKernel(kernel);
        if (texture.IsNone) throw new ArgumentException($"compute texture '{Shader.PropertyName(propertyId)}' of '{program.Name}' must name an image");
        if (level < 0) throw new ArgumentOutOfRangeException(nameof(level));
        Add(new RecordedCommand { Kind = CommandKind.SetComputeTexture, Program = program, Kernel = kernel, PropertyId = propertyId, Destination = texture, Level = level });
    }

    public void Dispatch(ComputeProgram program, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        Check(program).CheckKernel(kernel);
        if (groupsX <= 0 || groupsY <= 0 || groupsZ <= 0)
            throw new ArgumentException($"dispatch of '{program.Name}' kernel {kernel} needs at least one group each way, not {groupsX}x{groupsY}x{groupsZ}");
        Add(new RecordedCommand { Kind = CommandKind.Dispatch, Program = program, Kernel = kernel, GroupsX = groupsX, GroupsY = groupsY, GroupsZ = groupsZ });
    }

    static ComputeProgram Check(ComputeProgram program) => program ?? throw new ArgumentNullException(nameof(program));

    // ---- drawing and copies ----

    /// <summary>
    /// Draws a full-screen triangle with a pass of the sheet's shader over the whole destination, without clearing; the
    /// source (if any) is bound as "_MainTex".
    /// </summary>
    public void DrawFullScreen(TextureRef source, TextureRef destination, PassSheet sheet, int pass)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        if (destination.IsNone) throw new ArgumentException("a full-screen pass needs a destination");
        if ((uint)pass >= (uint)sheet.Shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(pass), $"shader '{sheet.Shader.Name}' has {sheet.Shader.PassCount} passes, not pass {pass}");
        Add(new RecordedCommand { Kind = CommandKind.DrawFullScreen, Source = source, Destination = destination, Sheet = sheet, Pass = pass });
    }

    public void DrawFullScreen(TextureRef source, TextureRef destination, PassSheet sheet, string passName)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        int pass = sheet.Shader.FindPass(passName);
        if (pass < 0) throw new ArgumentException($"shader '{sheet.Shader.Name}' has no pass '{passName}'");
        DrawFullScreen(source, destination, sheet, pass);
    }

    /// <summary>A plain full-screen copy (filtered, any colour formats), over the whole destination.</summary>
    public void Copy(TextureRef source, TextureRef destination)
    {
        if (source.IsNone || destination.IsNone) throw new ArgumentException("a copy needs a source and a destination");
        if (source == destination) throw new ArgumentException($"cannot copy {source} onto itself");
        Add(new RecordedCommand { Kind = CommandKind.Copy, Source = source, Destination = destination });
    }

    /// <summary>
    /// A device copy of level 0 of the source into one mip level of the destination (no filtering): the formats must
    /// match and the source must cover the level.
    /// </summary>
    public void CopyLevel(TextureRef source, TextureRef destination, int destinationLevel)
    {
        if (source.IsNone || destination.IsNone) throw new ArgumentException("a level copy needs a source and a destination");
        if (destinationLevel < 0) throw new ArgumentOutOfRangeException(nameof(destinationLevel));
        Add(new RecordedCommand { Kind = CommandKind.CopyLevel, Source = source, Destination = destination, Level = destinationLevel });
    }

    // ---- profiler samples (GL debug groups while the list runs) ----

    public void BeginSample(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _openSamples.Add(name);
        Add(new RecordedCommand { Kind = CommandKind.BeginSample, Name = name });
    }

    public void EndSample(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_openSamples.Count == 0 || !string.Equals(_openSamples[^1], name, StringComparison.Ordinal))
            throw new InvalidOperationException(_openSamples.Count == 0
                ? $"sample '{name}' closed in '{Name}' but none is open"
                : $"sample '{name}' closed in '{Name}' while '{_openSamples[^1]}' is the open one");
        _openSamples.RemoveAt(_openSamples.Count - 1);
        Add(new RecordedCommand { Kind = CommandKind.EndSample, Name = name });
    }
}
