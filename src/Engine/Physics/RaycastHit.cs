using System.Numerics;

namespace Engine;

/// <summary>The nearest surface a ray reached.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    /// <summary>The body of the hit collider, if it has one.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit body's transform, or the collider's own when it has no body.</summary>
    public readonly Transform? transform => rigidbody?.transform ?? collider?.transform;
}
