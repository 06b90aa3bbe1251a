using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// Keeps the Jitter world in step with the scene's colliders, bodies and wheels, runs the physics step, blends
/// drawn poses and delivers contact and trigger callbacks. Changes are collected and applied lazily before the
/// next step or query.
/// </summary>
internal static partial class PhysicsWorld
{
    static JWorld? _world;
    static bool _subscribed, _dirty;
    static readonly List<PhysicsBody> _dynamic = new();
    static readonly List<PhysicsBody> _static = new();
    static readonly List<Collider> _dirtyColliders = new();
    static readonly List<RigidBody> _dirtyBodies = new();
    static readonly List<RigidBodyShape> _shapeScratch = new();
    static Vector3 _gravity = new(0f, -9.81f, 0f);

    internal static Vector3 gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
        }
    }

    internal static int DynamicCount => _dynamic.Count;
    internal static int StaticCount => _static.Count;

    internal static JWorld Jitter
    {
        get
        {
            EnsureInitialised();
            return _world ??= CreateWorld();
        }
    }

    static JWorld CreateWorld()
    {
        var w = new JWorld
        {
            // gravity goes in with the step's other velocity changes (see Step), not through Jitter
            Gravity = Jitter2.LinearMath.JVector.Zero,
            // triggers report every step and parked cars must stay put honestly, so nothing sleeps
            AllowDeactivation = false,
            SubstepCount = 2,
            // the same race in every process: Jitter otherwise solves in the order of a per-process hash
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        w.BroadPhaseFilter = PairFilter.Instance;
        w.NarrowPhaseFilter = ContactFilter.Instance;
        return w;
    }

    internal static void EnsureInitialised()
    {
        if (_subscribed) return;
        _subscribed = true;
        World.PhysicsStep += Step;
        World.BeforeRender += BlendPoses;
        World.Resetting += Reset;
    }

    static void Reset()
    {
        foreach (var b in _dynamic) Unlink(b);
        foreach (var b in _static) Unlink(b);
        _dynamic.Clear();
        _static.Clear();
        _dirtyColliders.Clear();
        _dirtyBodies.Clear();
        _dirty = false;
        _world?.Dispose();
        _world = null;
        _gravity = new Vector3(0f, -9.81f, 0f);
        Physics.RaysHitZones = true;
        ResetContacts();
        ResetIgnores();
    }

    static void Unlink(PhysicsBody b)
    {
        if (b.RigidBody != null) b.RigidBody._body = null;
        if (b.StaticCollider != null) b.StaticCollider._body = null;
        foreach (var c in b.Colliders) c._body = null;
        foreach (var w in b.Wheels) w._body = null;
    }

    // ---- change notifications ----

    internal static void MarkDirty()
    {
        EnsureInitialised();
        _dirty = true;
    }

    internal static void ColliderChanged(Collider c)
    {
        MarkDirty();
        if (c._queued) return;
        c._queued = true;
        _dirtyColliders.Add(c);
    }

    internal static void RigidbodyChanged(RigidBody rb)
    {
        MarkDirty();
        if (rb._queued) return;
        rb._queued = true;
        _dirtyBodies.Add(rb);
    }

    // ---- structure ----

    /// <summary>Applies pending additions, removals and shape changes.</summary>
    internal static void Sync()
    {
        if (!_dirty) return;
        _dirty = false;
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            rb._queued = false;
            UpdateRigidbody(rb);
        }
        _dirtyBodies.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c._queued = false;
            UpdateCollider(c);
        }
        _dirtyColliders.Clear();
        foreach (var b in _dynamic)
            if (b.ShapesDirty) RebuildShapes(b);
        foreach (var b in _static)
            if (b.ShapesDirty) RebuildStatic(b);
        // the passes above only queue work they also do; anything left is new
        _dirty = _dirtyBodies.Count > 0 || _dirtyColliders.Count > 0;
    }

    static bool IsLive(Component c) => c.attached && !c._destroyed && c.IsActiveAndEnabled;

    static void UpdateRigidbody(RigidBody rb)
    {
        bool live = IsLive(rb);
        if (live && rb._body == null)
        {
            var jb = Jitter.CreateRigidBody();
            var body = new PhysicsBody(jb, rb, null, rb.Transform) { Index = _dynamic.Count };
            _dynamic.Add(body);
            rb._body = body;
            jb.Damping = (0f, 0f);
            jb.Friction = 0.6f;
            jb.AffectedByGravity = false;
            jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.SetOrigin(rb.Transform.Position, rb.Transform.Rotation);
            body.SyncedVersion = rb.Transform.Version;
            rb.TakeStoredVelocity(out var v, out var w);
            if (!rb.IsKinematic) { jb.Velocity = v.ToJitter(); jb.AngularVelocity = w.ToJitter(); }
            body.ShapesDirty = true;
            // every collider below may now belong to this body
            foreach (var c in rb.GetComponentsInDescendants<Collider>()) ColliderChanged(c);
        }
        else if (!live && rb._body != null)
        {
            var body = rb._body;
            rb.StoreVelocity(body.Jitter.Velocity.ToNumerics(), body.Jitter.AngularVelocity.ToNumerics());
            foreach (var c in body.Colliders) { c._body = null; ColliderChanged(c); }
            foreach (var w in body.Wheels) { w._body = null; ColliderChanged(w); }
            body.Colliders.Clear();
            body.Wheels.Clear();
            RemoveAt(_dynamic, body);
            _world!.Remove(body.Jitter);
            rb._body = null;
        }
    }

    static void RemoveAt(List<PhysicsBody> list, PhysicsBody b)
    {
        // keep creation order: the step walks bodies in order and order decides the outcome
        list.RemoveAt(b.Index);
        for (int i = b.Index; i < list.Count; i++) list[i].Index = i;
    }

    /// <summary>The body a collider belongs to: the nearest live rigid body on its object or above.</summary>
    static PhysicsBody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Entity._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && !rb._destroyed && rb._body != null) return rb._body;
        }
        return null;
    }

    static void UpdateCollider(Collider c)
    {
        if (c._destroyed) ForgetIgnores(c);
        bool live = IsLive(c);
        var owner = live ? OwnerOf(c) : null;
        if (c is Wheel wheel)
        {
            if (wheel._body != owner) Detach(c);
            if (owner != null && wheel._body == null)
            {
                owner.Wheels.Add(wheel);
                wheel._body = owner;
                wheel.ResetState();
            }
            return;
        }
        if (!live) { Detach(c); return; }
        if (owner == null)
        {
            if (c._body != null && c._body.StaticCollider == c) c._body.ShapesDirty = true;
            else { Detach(c); CreateStatic(c); }
            return;
        }
        if (c._body != owner)
        {
            Detach(c);
            owner.Colliders.Add(c);
            c._body = owner;
        }
        owner.ShapesDirty = true;
    }

    static void Detach(Collider c)
    {
        var b = c._body;
        if (b == null) return;
        c._body = null;
        if (c is Wheel w) { b.Wheels.Remove(w); return; }
        if (b.StaticCollider == c)
        {
            RemoveAt(_static, b);
            _world!.Remove(b.Jitter);
            return;
        }
        b.Colliders.Remove(c);
        b.ShapesDirty = true;
    }

    static void CreateStatic(Collider c)
    {
        var jb = Jitter.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Friction = 0.6f;
        var body = new PhysicsBody(jb, null, c, c.Transform) { Index = _static.Count };
        _static.Add(body);
        c._body = body;
        RebuildStatic(body);
    }

    static void RebuildStatic(PhysicsBody body)
    {
        body.ShapesDirty = false;
        var c = body.StaticCollider!;
        var t = c.Transform;
        body.Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        body.SetOrigin(t.Position, t.Rotation);
        body.BuiltScale = t.WorldScale;
        body.SyncedVersion = t.Version;
        _shapeScratch.Clear();
        c.BuildShapes(_shapeScratch, Vector3.Zero, Quaternion.Identity, body.BuiltScale);
        if (_shapeScratch.Count > 0) body.Jitter.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        // a static body only sleeps through deactivation, which is off: take its shapes out of the moving set
        // now, or every pair of touching static shapes would be tested in every step
        foreach (var shape in _shapeScratch) Jitter.DynamicTree.DeactivateProxy(shape);
        _shapeScratch.Clear();
        Settle(body);
    }

    /// <summary>
    /// Static shapes stay out of the broad phase's per-step update (Jitter would refit every triangle of a
    /// track each step); the moving bodies still find them.
    /// </summary>
    internal static void Settle(PhysicsBody body)
    {
        var tree = _world!.DynamicTree;
        var shapes = body.Jitter.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (tree.IsActive(shapes[i])) tree.DeactivateProxy(shapes[i]);
    }

    static void RebuildShapes(PhysicsBody body)
    {
        body.ShapesDirty = false;
        var rb = body.RigidBody!;
        var jb = body.Jitter;
        body.GetOrigin(out var origin, out var orientation);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        foreach (var c in body.Colliders)
        {
            if (c is MeshCollider mesh)
            {
                if (!mesh._warnedDynamic)
                {
                    mesh._warnedDynamic = true;
                    Log.Warning($"Mesh collider on '{mesh.Entity.Name}' is under a rigid body; moving bodies need primitive colliders, so it is left out");
                }
                continue;
            }
            RelativePose.Compute(c.Transform, body.Transform, Vector3.Zero, out c._builtPosition, out c._builtRotation);
            c._builtScale = c.Transform.WorldScale;
            c.BuildShapes(_shapeScratch, c._builtPosition, c._builtRotation, c._builtScale);
        }
        // centre of mass: the one set by code, or the volume-weighted centre of the shapes
        Vector3 com = Vector3.Zero;
        if (rb.centerOfMassSet) com = rb.centerOfMassSetting * body.Transform.WorldScale;
        else
        {
            float total = 0;
            foreach (var s in _shapeScratch)
            {
                s.CalculateMassInertia(out _, out var c, out float m);
                com += c.ToNumerics() * m;
                total += m;
            }
            if (total > 0) com /= total;
        }
        body.Com = com;
        foreach (var s in _shapeScratch)
            if (s is ColliderShape cs) cs.Translation = (cs.Translation.ToNumerics() - com).ToJitter();
        if (_shapeScratch.Count > 0) jb.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        jb.SetMassInertia(rb.Mass);
        body.SetOrigin(origin, orientation);
        body.SyncedVersion = body.Transform.Version;
        body.ResetHistory();
    }

    /// <summary>Moves a body at once, keeping its velocity; the drawn pose jumps too.</summary>
    internal static void Teleport(PhysicsBody b, Vector3 pos, Quaternion rot)
    {
        b.SetOrigin(pos, rot);
        b.ResetHistory();
        b.WriteTransform(b.Position, b.Rotation);
    }
}
