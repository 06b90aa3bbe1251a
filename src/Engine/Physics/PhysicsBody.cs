using System.Collections.Generic;
using System.Numerics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// One Jitter body: a <see cref="RigidBody"/> with its compound colliders and wheels, or a single static collider.
/// Jitter's body position is the centre of mass; the poses kept here are of the owning transform's origin.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly JRigidBody jitter;
    public readonly RigidBody? rigidbody;
    public readonly Collider? staticCollider;
    public readonly Transform transform;
    public readonly List<Collider> colliders = new();
    public readonly List<Wheel> wheels = new();
    public bool shapesDirty;
    public int index;

    /// <summary>Transform version after our last write or read; a different value means code moved it.</summary>
    public int syncedVersion;
    public Vector3 builtScale;

    /// <summary>Centre of mass in the transform's unscaled local frame.</summary>
    public Vector3 com;

    // transform-origin poses after the last two steps, for drawing in between
    public Vector3 prevPosition, position;
    public Quaternion prevRotation = Quaternion.Identity, rotation = Quaternion.Identity;

    // state before the step, for the relative velocity of contacts
    public Vector3 preVelocity, preAngularVelocity, preCentre;

    public PhysicsBody(JRigidBody jitter, RigidBody? rigidbody, Collider? staticCollider, Transform transform)
    {
        this.jitter = jitter;
        this.rigidbody = rigidbody;
        this.staticCollider = staticCollider;
        this.transform = transform;
        jitter.Tag = this;
    }

    public bool isDynamic => rigidbody != null && !rigidbody.IsKinematic;

    public void GetOrigin(out Vector3 pos, out Quaternion rot)
    {
        rot = jitter.Orientation.ToNumerics();
        pos = jitter.Position.ToNumerics() - Vector3.Transform(com, rot);
    }

    public void SetOrigin(Vector3 pos, Quaternion rot)
    {
        rot = Quaternion.Normalize(rot);
        jitter.Orientation = rot.ToJitter();
        jitter.Position = (pos + Vector3.Transform(com, rot)).ToJitter();
    }

    /// <summary>Velocity of a world point fixed to the body, as it was before the step.</summary>
    public Vector3 PreStepPointVelocity(Vector3 p) => preVelocity + Vector3.Cross(preAngularVelocity, p - preCentre);

    /// <summary>Velocity of a world point fixed to the body now.</summary>
    public Vector3 PointVelocity(Vector3 p) =>
        jitter.Velocity.ToNumerics() + Vector3.Cross(jitter.AngularVelocity.ToNumerics(), p - jitter.Position.ToNumerics());

    /// <summary>Puts the transform where the body is and remembers its version.</summary>
    public void WriteTransform(Vector3 pos, Quaternion rot)
    {
        transform.SetPositionAndRotation(pos, rot);
        syncedVersion = transform.Version;
    }

    /// <summary>Both interpolation ends at the current pose (after a teleport nothing is blended).</summary>
    public void ResetHistory()
    {
        GetOrigin(out position, out rotation);
        prevPosition = position;
        prevRotation = rotation;
    }
}
