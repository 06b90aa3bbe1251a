namespace Engine;

/// <summary>Resumes after the frame has been drawn, in the same frame. See <see cref="Wait.FrameEnd"/>.</summary>
public sealed class FrameEndWait
{
    internal static readonly FrameEndWait Instance = new();
    FrameEndWait() { }
}
