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
    public readonly JRigidBody Jitter;
    public readonly RigidBody? RigidBody;
    public readonly Collider? StaticCollider;
    public readonly Transform Transform;
    public readonly List<Collider> Colliders = new();
    public readonly List<Wheel> Wheels = new();
    public bool ShapesDirty;
    public int Index;

    /// <summary>Transform version after our last write or read; a different value means code moved it.</summary>
    public int SyncedVersion;
    public Vector3 BuiltScale;

    /// <summary>Centre of mass in the transform's unscaled local frame.</summary>
    public Vector3 Com;

    // transform-origin poses after the last two steps, for drawing in between
    public Vector3 PrevPosition, Position;
    public Quaternion PrevRotation = Quaternion.Identity, Rotation = Quaternion.Identity;

    // state before the step, for the relative velocity of contacts
    public Vector3 PreVelocity, PreAngularVelocity, PreCentre;

    public PhysicsBody(JRigidBody jitter, RigidBody? rigidbody, Collider? staticCollider, Transform transform)
    {
        this.Jitter = jitter;
        this.RigidBody = rigidbody;
        this.StaticCollider = staticCollider;
        this.Transform = transform;
        jitter.Tag = this;
    }

    public bool IsDynamic => RigidBody != null && !RigidBody.IsKinematic;

    public void GetOrigin(out Vector3 pos, out Quaternion rot)
    {
        rot = Jitter.Orientation.ToNumerics();
        pos = Jitter.Position.ToNumerics() - Vector3.Transform(Com, rot);
    }

    public void SetOrigin(Vector3 pos, Quaternion rot)
    {
        rot = Quaternion.Normalize(rot);
        Jitter.Orientation = rot.ToJitter();
        Jitter.Position = (pos + Vector3.Transform(Com, rot)).ToJitter();
    }

    /// <summary>Velocity of a world point fixed to the body, as it was before the step.</summary>
    public Vector3 PreStepPointVelocity(Vector3 p) => PreVelocity + Vector3.Cross(PreAngularVelocity, p - PreCentre);

    /// <summary>Velocity of a world point fixed to the body now.</summary>
    public Vector3 PointVelocity(Vector3 p) =>
        Jitter.Velocity.ToNumerics() + Vector3.Cross(Jitter.AngularVelocity.ToNumerics(), p - Jitter.Position.ToNumerics());

    /// <summary>Puts the transform where the body is and remembers its version.</summary>
    public void WriteTransform(Vector3 pos, Quaternion rot)
    {
        Transform.SetPositionAndRotation(pos, rot);
        SyncedVersion = Transform.Version;
    }

    /// <summary>Both interpolation ends at the current pose (after a teleport nothing is blended).</summary>
    public void ResetHistory()
    {
        GetOrigin(out Position, out Rotation);
        PrevPosition = Position;
        PrevRotation = Rotation;
        Transform.MarkTeleported(); // drawn motion starts afresh too
    }
}
