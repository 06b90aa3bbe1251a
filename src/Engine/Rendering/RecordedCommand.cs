using System.Numerics;

namespace Engine;

/// <summary>
/// One command of a <see cref="CommandList"/>, readable so tests and tools can check what an effect recorded
/// (sizes, dispatch group counts, copies, samples) without a GPU. Fields a kind does not use are zero.
/// </summary>
public readonly struct RecordedCommand
{
    public CommandKind Kind { get; internal init; }
    /// <summary>The property id set, taken or released.</summary>
    public int PropertyId { get; internal init; }
    public TextureRef Source { get; internal init; }
    /// <summary>The image drawn or copied into, the render target set, or the texture bound.</summary>
    public TextureRef Destination { get; internal init; }
    /// <summary>Mip level: of the render target set, of the copy's destination, or of the image bound.</summary>
    public int Level { get; internal init; }
    public ComputeProgram? Program { get; internal init; }
    public int Kernel { get; internal init; }
    public int GroupsX { get; internal init; }
    public int GroupsY { get; internal init; }
    public int GroupsZ { get; internal init; }
    public TemporaryDesc Temporary { get; internal init; }
    public PassSheet? Sheet { get; internal init; }
    public int Pass { get; internal init; }
    /// <summary>The value set: x for a float or an int, all four for a vector or a clear colour.</summary>
    public Vector4 Value { get; internal init; }
    public Matrix4x4 Matrix { get; internal init; }
    /// <summary>The profiler sample's name.</summary>
    public string? Name { get; internal init; }
    public bool ClearColor { get; internal init; }
    public bool ClearDepth { get; internal init; }

    public int IntValue => (int)Value.X;
    public float FloatValue => Value.X;

    public override string ToString() => Kind switch
    {
        CommandKind.GetTemporary => $"{Kind} '{Shader.PropertyName(PropertyId)}' {Temporary.Width}x{Temporary.Height} {Temporary.Format}",
        CommandKind.Dispatch => $"{Kind} {Program?.Name}[{Kernel}] {GroupsX}x{GroupsY}x{GroupsZ}",
        CommandKind.BeginSample or CommandKind.EndSample => $"{Kind} {Name}",
        CommandKind.CopyLevel => $"{Kind} {Source} -> {Destination} level {Level}",
        _ => $"{Kind} '{Shader.PropertyName(PropertyId)}' {Source} -> {Destination}",
    };
}
