using System;
using Engine;
using Ostrova;

namespace Content.Tracks;

/// <summary>What a race needs from a built track: the grid and the path the computer cars follow.</summary>
public sealed class Track
{
    public TrackPath path = null!;
    public Transform?[] spawnPoints = Array.Empty<Transform?>();
    public Checkpoint_Manager checkpoints = null!;
    public Waypoint_System waypoints = null!;
    public WrongWay_Manager gates = null!;
}
