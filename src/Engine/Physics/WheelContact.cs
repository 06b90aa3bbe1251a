using System.Numerics;

namespace Engine;

/// <summary>What a wheel touched in the last physics step. All zero when it touched nothing.</summary>
public struct WheelContact
{
    public Collider? Collider;
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction of the tyre along the ground.</summary>
    public Vector3 ForwardDirection;
    /// <summary>Direction to the tyre's right along the ground.</summary>
    public Vector3 SidewaysDirection;
    /// <summary>Suspension force pressing the tyre on the ground, in newtons.</summary>
    public float Force;
    /// <summary>Longitudinal slip ratio: positive when the tyre spins faster than the ground passes, -1 when locked.</summary>
    public float ForwardSlip;
    /// <summary>Sideways slip, dimensionless: about 0.4 starts to slide, about 2 is a hard slide.</summary>
    public float SidewaysSlip;
}
