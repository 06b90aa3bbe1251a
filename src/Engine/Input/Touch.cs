using System.Numerics;

namespace Engine;

/// <summary>One finger on the screen this frame. Positions are window pixels, origin bottom-left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta;
    public TouchPhase Phase;
}
