using System.Numerics;

namespace Engine;

/// <summary>The nearest surface a ray reached.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>The body of the hit collider, if it has one.</summary>
    public readonly RigidBody? Body => Collider?.Body;

    /// <summary>The hit body's transform, or the collider's own when it has no body.</summary>
    public readonly Transform? Transform => Body?.Transform ?? Collider?.Transform;
}
