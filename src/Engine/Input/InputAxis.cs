namespace Engine;

/// <summary>The two driving axes the keyboard gives, each in [-1, 1].</summary>
public enum InputAxis
{
    /// <summary>W / Up arrow forward (+1), S / Down arrow back (-1).</summary>
    Throttle,
    /// <summary>D / Right arrow right (+1), A / Left arrow left (-1).</summary>
    Steering,
}
