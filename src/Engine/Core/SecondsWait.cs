namespace Engine;

/// <summary>Waits this many seconds of scaled game time (stands still at time scale 0). Made by <see cref="Wait.Seconds"/>.</summary>
public sealed class SecondsWait
{
    public readonly float Seconds;
    internal SecondsWait(float seconds) => Seconds = seconds;
}
