using System.Numerics;

namespace Engine;

/// <summary>One point of a contact between two colliders.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points away from the other collider: the direction this side is pushed.</summary>
    public Vector3 Normal;
    /// <summary>Negative while the two overlap.</summary>
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}
