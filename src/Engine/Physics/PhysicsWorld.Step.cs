using System.Numerics;

namespace Engine;

internal static partial class PhysicsWorld
{
    static int _stepIndex;

    /// <summary>One physics step of <paramref name="dt"/> seconds: wheels, bodies, contacts.</summary>
    internal static void Step(float dt)
    {
        if (dt <= 0) return;
        if (_world == null && !_dirty) return; // nothing physical in the scene
        Sync();
        var jw = Jitter;
        FollowMovedTransforms();

        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i];
            var jb = b.Jitter;
            b.PreVelocity = jb.Velocity.ToNumerics();
            b.PreAngularVelocity = jb.AngularVelocity.ToNumerics();
            b.PreCentre = jb.Position.ToNumerics();
            b.PrevPosition = b.Position;
            b.PrevRotation = b.Rotation;
            if (!b.IsDynamic) continue;
            // gravity, gathered forces and wheel forces go in as velocity changes before the step, so the step
            // already moves by them (Jitter turns forces into velocity one step late) and a resting body reads
            // zero velocity afterwards
            var rb = b.RigidBody!;
            if (rb.UseGravity) jb.Velocity += (_gravity * dt).ToJitter();
            rb.ApplyGathered(dt);
        }
        // after every body's state is taken: a wheel may push the body it stands on
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i];
            if (b.IsDynamic && b.Wheels.Count > 0) Wheel.SimulateWheels(b, dt);
        }

        _stepIndex++;
        jw.Step(dt, false);

        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i];
            var rb = b.RigidBody!;
            var jb = b.Jitter;
            if (b.IsDynamic)
            {
                if (rb.LinearDrag > 0) jb.Velocity = (jb.Velocity.ToNumerics() / (1f + rb.LinearDrag * dt)).ToJitter();
                if (rb.AngularDrag > 0) jb.AngularVelocity = (jb.AngularVelocity.ToNumerics() / (1f + rb.AngularDrag * dt)).ToJitter();
            }
            b.GetOrigin(out b.Position, out b.Rotation);
            if (rb.Smoothing == PoseSmoothing.None) b.WriteTransform(b.Position, b.Rotation);
        }

        DeliverContacts();
    }

    /// <summary>Bodies and static colliders whose transform code moved since our last write follow it.</summary>
    static void FollowMovedTransforms()
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i];
            if (b.Transform.Version != b.SyncedVersion) FollowTransform(b);
            else CheckCompoundParts(b);
        }
        for (int i = 0; i < _static.Count; i++)
        {
            var b = _static[i];
            var t = b.Transform;
            if (t.Version == b.SyncedVersion) continue;
            if (t.WorldScale != b.BuiltScale) RebuildStatic(b);
            else
            {
                b.SetOrigin(t.Position, t.Rotation);
                b.SyncedVersion = t.Version;
                Settle(b);
            }
        }
    }

    static void FollowTransform(PhysicsBody b)
    {
        var t = b.Transform;
        b.SetOrigin(t.Position, t.Rotation);
        b.ResetHistory();
        b.SyncedVersion = t.Version;
        CheckCompoundParts(b);
    }

    /// <summary>A collider moved within its body (its own transform, not the body's): rebuild the body's shapes.</summary>
    static void CheckCompoundParts(PhysicsBody b)
    {
        var cs = b.Colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.Transform == b.Transform) continue;
            RelativePose.Compute(c.Transform, b.Transform, Vector3.Zero, out var p, out var q);
            if (p != c._builtPosition || q != c._builtRotation || c.Transform.WorldScale != c._builtScale)
            {
                RebuildShapes(b);
                return;
            }
        }
    }

    /// <summary>Draws interpolated bodies between their last two steps.</summary>
    static void BlendPoses()
    {
        if (_dynamic.Count == 0) return;
        float alpha = World.StepFraction;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i];
            if (b.RigidBody!.Smoothing != PoseSmoothing.Interpolate) continue;
            // code moved it since the last step: that is a teleport, not something to blend away
            if (b.Transform.Version != b.SyncedVersion) { FollowTransform(b); continue; }
            var p = Vector3.Lerp(b.PrevPosition, b.Position, alpha);
            var q = Quaternion.Slerp(b.PrevRotation, b.Rotation, alpha);
            b.WriteTransform(p, q);
        }
    }
}
