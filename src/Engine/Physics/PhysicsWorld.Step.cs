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
            var jb = b.jitter;
            b.preVelocity = jb.Velocity.ToNumerics();
            b.preAngularVelocity = jb.AngularVelocity.ToNumerics();
            b.preCentre = jb.Position.ToNumerics();
            b.prevPosition = b.position;
            b.prevRotation = b.rotation;
            if (!b.isDynamic) continue;
            // gravity, gathered forces and wheel forces go in as velocity changes before the step, so the step
            // already moves by them (Jitter turns forces into velocity one step late) and a resting body reads
            // zero velocity afterwards
            var rb = b.rigidbody!;
            if (rb.UseGravity) jb.Velocity += (_gravity * dt).ToJitter();
            rb.ApplyGathered(dt);
        }
        // after every body's state is taken: a wheel may push the body it stands on
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i];
            if (b.isDynamic && b.wheels.Count > 0) Wheel.SimulateWheels(b, dt);
        }

        _stepIndex++;
        jw.Step(dt, false);

        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i];
            var rb = b.rigidbody!;
            var jb = b.jitter;
            if (b.isDynamic)
            {
                if (rb.LinearDrag > 0) jb.Velocity = (jb.Velocity.ToNumerics() / (1f + rb.LinearDrag * dt)).ToJitter();
                if (rb.AngularDrag > 0) jb.AngularVelocity = (jb.AngularVelocity.ToNumerics() / (1f + rb.AngularDrag * dt)).ToJitter();
            }
            b.GetOrigin(out b.position, out b.rotation);
            if (rb.Smoothing == PoseSmoothing.None) b.WriteTransform(b.position, b.rotation);
        }

        DeliverContacts();
    }

    /// <summary>Bodies and static colliders whose transform code moved since our last write follow it.</summary>
    static void FollowMovedTransforms()
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var b = _dynamic[i];
            if (b.transform.Version != b.syncedVersion) FollowTransform(b);
            else CheckCompoundParts(b);
        }
        for (int i = 0; i < _static.Count; i++)
        {
            var b = _static[i];
            var t = b.transform;
            if (t.Version == b.syncedVersion) continue;
            if (t.WorldScale != b.builtScale) RebuildStatic(b);
            else
            {
                b.SetOrigin(t.Position, t.Rotation);
                b.syncedVersion = t.Version;
                Settle(b);
            }
        }
    }

    static void FollowTransform(PhysicsBody b)
    {
        var t = b.transform;
        b.SetOrigin(t.Position, t.Rotation);
        b.ResetHistory();
        b.syncedVersion = t.Version;
        CheckCompoundParts(b);
    }

    /// <summary>A collider moved within its body (its own transform, not the body's): rebuild the body's shapes.</summary>
    static void CheckCompoundParts(PhysicsBody b)
    {
        var cs = b.colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.Transform == b.transform) continue;
            RelativePose.Compute(c.Transform, b.transform, Vector3.Zero, out var p, out var q);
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
            if (b.rigidbody!.Smoothing != PoseSmoothing.Interpolate) continue;
            // code moved it since the last step: that is a teleport, not something to blend away
            if (b.transform.Version != b.syncedVersion) { FollowTransform(b); continue; }
            var p = Vector3.Lerp(b.prevPosition, b.position, alpha);
            var q = Quaternion.Slerp(b.prevRotation, b.rotation, alpha);
            b.WriteTransform(p, q);
        }
    }
}
