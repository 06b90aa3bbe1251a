using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="RigidBody"/> on its object or an ancestor
/// (several colliders make one compound body); without one it is static. Its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    static int _lastId;
    internal readonly int _id;
    bool _enabled = true;
    internal bool _isTrigger;
    internal PhysicsBody? _body;
    internal bool _queued;
    // the collider's place in its body's frame when the body's shapes were last built
    internal Vector3 _builtPosition;
    internal Quaternion _builtRotation;
    internal Vector3 _builtScale;

    protected Collider() => _id = ++_lastId;

    /// <summary>A disabled collider takes no part in contacts, triggers or queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            PhysicsWorld.ColliderChanged(this);
        }
    }

    /// <summary>A trigger reports overlaps and lets bodies pass. Switchable at run time.</summary>
    public bool IsZone
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // rebuild the shapes so a contact in progress does not keep pushing
            PhysicsWorld.ColliderChanged(this);
        }
    }

    /// <summary>Friction every collider has until it is given its own.</summary>
    public const float DefaultFriction = 0.6f;

    internal float _friction = DefaultFriction;
    internal float _bounciness;

    /// <summary>
    /// How hard this surface resists sliding along another (0 slides freely). Where two colliders touch, the
    /// contact uses the geometric mean of their values, so either side being slippery makes the pair slippery.
    /// Takes effect from the next physics step, also for a contact in progress.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new System.ArgumentOutOfRangeException(nameof(value), value, "friction must be a finite value of 0 or more");
            _friction = value;
        }
    }

    /// <summary>
    /// Share of the approach speed that comes back as rebound on impact, from 0 (none) to 1. Where two colliders
    /// touch, the contact uses the larger of their values.
    /// </summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0 && value <= 1))
                throw new System.ArgumentOutOfRangeException(nameof(value), value, "bounciness must lie between 0 and 1");
            _bounciness = value;
        }
    }

    /// <summary>True while both values are the defaults, which the physics world applies without a look-up.</summary>
    internal bool HasDefaultSurface => _friction == DefaultFriction && _bounciness == 0;

    /// <summary>The friction of a contact between two colliders.</summary>
    internal static float CombinedFriction(Collider a, Collider b) => System.MathF.Sqrt(a._friction * b._friction);

    /// <summary>The bounciness of a contact between two colliders.</summary>
    internal static float CombinedBounciness(Collider a, Collider b) => System.MathF.Max(a._bounciness, b._bounciness);

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public RigidBody? Body
    {
        get
        {
            PhysicsWorld.Sync();
            return _body?.RigidBody;
        }
    }

    /// <summary>World-space box around the collider; empty while the collider is off.</summary>
    public Bounds Bounds => attached && IsActiveAndEnabled && !_destroyed ? ComputeBounds() : default;

    internal abstract Bounds ComputeBounds();

    /// <summary>
    /// Adds this collider's Jitter shapes, placed in the body frame: the collider's local origin sits at
    /// <paramref name="position"/> with <paramref name="rotation"/>, and <paramref name="scale"/> is its world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Shape parameters changed: the body rebuilds its shapes before the next step or query.</summary>
    protected void ShapeChanged() => PhysicsWorld.ColliderChanged(this);

    internal override void EngineEnable() => PhysicsWorld.ColliderChanged(this);
    internal override void EngineDisable() => PhysicsWorld.ColliderChanged(this);
    internal override void EngineDestroy() => PhysicsWorld.ColliderChanged(this);

    internal static float MaxAbs(Vector3 v) => System.MathF.Max(System.MathF.Abs(v.X), System.MathF.Max(System.MathF.Abs(v.Y), System.MathF.Abs(v.Z)));
    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
