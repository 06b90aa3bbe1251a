namespace Content.Tracks;

/// <summary>A speed-limit zone: the stretch it covers and the caps for the player and the computer cars.</summary>
public readonly record struct SpeedZone(float from, float to, float playerSpeed, float racerSpeed);
