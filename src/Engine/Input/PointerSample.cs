using System.Numerics;

namespace Engine;

/// <summary>One pointer event of the frame in arrival order, for the UI: the mouse (id -1) or a finger.</summary>
internal readonly record struct PointerSample(int PointerId, Vector2 Position, PointerSampleKind Kind);

internal enum PointerSampleKind { Move, Down, Up }
