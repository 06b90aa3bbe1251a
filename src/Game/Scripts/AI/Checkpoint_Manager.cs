using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>A track's checkpoints in driving order; entry 0 is the start and finish line.</summary>
public class Checkpoint_Manager : Script
{
    public List<Transform> checkpoints = new();
    public int index;
    public int totalCheckpoints;
    public bool autoAlign = true;
    public Vector3 triggerSize = new(50, 20, 2);
}
