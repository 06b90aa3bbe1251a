using System.Numerics;

namespace Engine;

/// <summary>A pointer event: the mouse (id -1) or a finger. Positions are window pixels, origin bottom-left.</summary>
public sealed class PointerEvent : PointerEventBase
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event of this pointer (a drag's step).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the press (pointer-down or click handler), if any.</summary>
    public Entity? PressTarget { get; internal set; }
    /// <summary>The object receiving the drag, if any.</summary>
    public Entity? DragTarget { get; internal set; }
    /// <summary>The topmost UI element under the pointer.</summary>
    public Entity? HoverTarget { get; internal set; }
    public bool IsDragging { get; internal set; }
    public int ClickCount { get; internal set; }}
