namespace Content.Tracks;

/// <summary>A stretch of the loop, from one distance to another (metres from the start of the centreline).</summary>
public readonly record struct Stretch(float from, float to);
