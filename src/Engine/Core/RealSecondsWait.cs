namespace Engine;

/// <summary>Waits this many real seconds. Made by <see cref="Wait.RealSeconds"/>.</summary>
public sealed class RealSecondsWait
{
    public readonly float Seconds;
    internal RealSecondsWait(float seconds) => Seconds = seconds;
}
