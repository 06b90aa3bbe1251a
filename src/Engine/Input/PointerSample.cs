using System.Numerics;

namespace Engine;

/// <summary>One pointer event of the frame in arrival order, for the UI: the mouse (id -1) or a finger.</summary>
internal readonly record struct PointerSample(int pointerId, Vector2 position, PointerSampleKind kind);

internal enum PointerSampleKind { Move, Down, Up }
