using System.Collections.Generic;
using Engine;

namespace Ostrova;

/// <summary>A path of waypoints in driving order, found by its object's name; it does nothing at run time.</summary>
public class Waypoint_System : Script
{
    public Color lineColor = new(1, 0, 0, 1);
    public List<Transform> waypoints = new();
    public int index;
}
