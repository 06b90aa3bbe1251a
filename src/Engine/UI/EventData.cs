using System.Numerics;

namespace Engine;

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>A pointer event: the mouse (id -1) or a finger. Positions are window pixels, origin bottom-left.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last event of this pointer (a drag's step).</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The object that took the press (pointer-down or click handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object receiving the drag, if any.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The topmost UI element under the pointer.</summary>
    public GameObject? pointerEnter { get; internal set; }
    public bool dragging { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>The camera the press was seen through: none, as every canvas is a screen overlay.</summary>
    public Camera? pressEventCamera => null;
    public Camera? enterEventCamera => null;
}
