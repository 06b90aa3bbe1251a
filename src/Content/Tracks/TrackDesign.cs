using System.Numerics;
using Engine;

namespace Content.Tracks;

/// <summary>Everything that makes one circuit: its centreline, widths, where things stand, and its colours.</summary>
public sealed class TrackDesign
{
    public string name = "";
    /// <summary>Control points of the closed centreline, in driving order; y is the road's height.</summary>
    public Vector3[] points = System.Array.Empty<Vector3>();
    public float roadWidth = 14;
    public float vergeWidth = 5;
    public float barrierHeight = 1.1f;
    /// <summary>Distance of the start and finish line along the centreline; the grid lies behind it.</summary>
    public float startLine = 60;
    public int checkpoints = 16;
    public int gates = 6;
    public float waypointSpacing = 8;
    public SpeedZone[] speedZones = System.Array.Empty<SpeedZone>();
    /// <summary>Where the road crosses water on a bridge: railings, a deck and piers, no embankment.</summary>
    public Stretch[] bridges = System.Array.Empty<Stretch>();
    /// <summary>Breakable prop stacks: distance along the loop and side (negative left, positive right).</summary>
    public (float at, float side)[] props = System.Array.Empty<(float, float)>();
    public int billboards = 10;
    public int lamps = 12;
    public int trees = 60;
    public int seed = 1;

    public Color grass = new(0.25f, 0.45f, 0.18f);
    public Color verge = new(0.3f, 0.5f, 0.2f);
    public Color tarmac = new(0.22f, 0.22f, 0.24f);
}
