using System.Numerics;

namespace Engine;

/// <summary>What a wheel touched in the last physics step. All zero when it touched nothing.</summary>
public struct WheelHit
{
    public Collider? collider;
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Rolling direction of the tyre along the ground.</summary>
    public Vector3 forwardDir;
    /// <summary>Direction to the tyre's right along the ground.</summary>
    public Vector3 sidewaysDir;
    /// <summary>Suspension force pressing the tyre on the ground, in newtons.</summary>
    public float force;
    /// <summary>Longitudinal slip ratio: positive when the tyre spins faster than the ground passes, -1 when locked.</summary>
    public float forwardSlip;
    /// <summary>Sideways slip, dimensionless: about 0.4 starts to slide, about 2 is a hard slide.</summary>
    public float sidewaysSlip;
}
