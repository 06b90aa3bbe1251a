using System;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Makes its object a moving body simulated in the fixed step, built from the colliders of the object and of its
/// children that have no body of their own. It can be added at run time to an object whose colliders were static.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f, _drag, _angularDrag = 0.05f;
    bool _useGravity = true, _isKinematic;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;
    Vector3 _velocity, _angularVelocity; // kept while there is no simulated body
    internal PhysicsBody? _body;
    internal bool _queued;
    // forces and torques gathered for the next step
    internal Vector3 _force, _torque, _angularAcceleration;

    public PoseSmoothing Smoothing { get; set; }

    /// <summary>Mass in kilograms; changing it keeps the centre of mass and scales the inertia.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            _mass = value;
            if (Body is { } b) b.Jitter.SetMassInertia(value);
        }
    }

    /// <summary>Linear damping: each step the velocity is divided by 1 + drag × dt.</summary>
    public float LinearDrag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping: each step the spin is divided by 1 + angularDrag × dt.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A kinematic body is moved only by code (through its transform) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is { } b)
            {
                var v = b.Jitter.Velocity;
                var w = b.Jitter.AngularVelocity;
                b.Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { b.Jitter.Velocity = JVector.Zero; b.Jitter.AngularVelocity = JVector.Zero; }
                else { b.Jitter.Velocity = v; b.Jitter.AngularVelocity = w; }
            }
        }
    }

    /// <summary>Centre of mass in the object's local space. Computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_centerOfMassSet || Body is not { } b) return _centerOfMass;
            // the body keeps it unscaled
            var s = b.Transform.WorldScale;
            return new Vector3(Unscale(b.Com.X, s.X), Unscale(b.Com.Y, s.Y), Unscale(b.Com.Z, s.Z));
        }
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            if (_body != null) { _body.ShapesDirty = true; PhysicsWorld.MarkDirty(); }
        }
    }

    internal bool centerOfMassSet => _centerOfMassSet;
    internal Vector3 centerOfMassSetting => _centerOfMass;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        _centerOfMass = Vector3.Zero;
        if (_body != null) { _body.ShapesDirty = true; PhysicsWorld.MarkDirty(); }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is { } b ? b.Jitter.Position.ToNumerics() : Transform.PointToWorld(CenterOfMass);

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Jitter.Velocity.ToNumerics() : _velocity;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException("velocity must be finite", nameof(value));
            if (Body is { } b) b.Jitter.Velocity = value.ToJitter();
            else _velocity = value;
        }
    }

    /// <summary>Spin in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Jitter.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException("angular velocity must be finite", nameof(value));
            if (Body is { } b) b.Jitter.AngularVelocity = value.ToJitter();
            else _angularVelocity = value;
        }
    }

    /// <summary>The simulated position of the object (not the blended drawn one). Setting it teleports, keeping the velocity.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body is not { } b) return Transform.Position;
            b.GetOrigin(out var p, out _);
            return p;
        }
        set
        {
            if (!IsFinite(value)) throw new ArgumentException("position must be finite", nameof(value));
            if (Body is { } b) PhysicsWorld.Teleport(b, value, Rotation);
            else { Transform.Position = value; Transform.MarkTeleported(); }
        }
    }

    /// <summary>The simulated rotation; setting it teleports, keeping the velocity.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Body is not { } b) return Transform.Rotation;
            b.GetOrigin(out _, out var r);
            return r;
        }
        set
        {
            if (Body is { } b) PhysicsWorld.Teleport(b, Position, value);
            else { Transform.Rotation = value; Transform.MarkTeleported(); }
        }
    }

    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Force)
    {
        if (!IsFinite(force)) throw new ArgumentException("force must be finite", nameof(force));
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceKind.Force: _force += force; break;
            case ForceKind.Acceleration: _force += force * _mass; break;
            case ForceKind.Impulse: Velocity += force / _mass; break;
            case ForceKind.VelocityChange: Velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceKind mode = ForceKind.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceKind mode = ForceKind.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) throw new ArgumentException("force and position must be finite");
        if (_isKinematic) return;
        var arm = position - WorldCenterOfMass;
        switch (mode)
        {
            case ForceKind.Force:
                _force += force;
                _torque += Vector3.Cross(arm, force);
                break;
            case ForceKind.Acceleration:
                _force += force * _mass;
                _torque += Vector3.Cross(arm, force * _mass);
                break;
            case ForceKind.Impulse:
                ApplyImpulse(force, arm);
                break;
            case ForceKind.VelocityChange:
                ApplyImpulse(force * _mass, arm);
                break;
        }
    }

    /// <summary>Torque about a world axis (N·m for <see cref="ForceKind.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceKind mode = ForceKind.Force)
    {
        if (!IsFinite(torque)) throw new ArgumentException("torque must be finite", nameof(torque));
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceKind.Force: _torque += torque; break;
            case ForceKind.Acceleration: _angularAcceleration += torque; break;
            case ForceKind.Impulse: AngularVelocity += InverseInertiaWorld(torque); break;
            case ForceKind.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 VelocityAt(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    void ApplyImpulse(Vector3 impulse, Vector3 arm)
    {
        Velocity += impulse / _mass;
        AngularVelocity += InverseInertiaWorld(Vector3.Cross(arm, impulse));
    }

    Vector3 InverseInertiaWorld(Vector3 v)
    {
        if (Body is not { } b) return v / _mass;
        var j = v.ToJitter();
        return JVector.Transform(j, b.Jitter.Data.InverseInertiaWorld).ToNumerics();
    }

    /// <summary>Turns the gathered forces into velocity for a step of <paramref name="dt"/>.</summary>
    internal void ApplyGathered(float dt)
    {
        if (_body == null) return;
        var jb = _body.Jitter;
        if (_force != Vector3.Zero) jb.Velocity += (_force * (dt / _mass)).ToJitter();
        if (_torque != Vector3.Zero || _angularAcceleration != Vector3.Zero)
        {
            var dw = _angularAcceleration * dt;
            if (_torque != Vector3.Zero) dw += JVector.Transform((_torque * dt).ToJitter(), jb.Data.InverseInertiaWorld).ToNumerics();
            jb.AngularVelocity += dw.ToJitter();
        }
        _force = _torque = _angularAcceleration = Vector3.Zero;
    }

    /// <summary>Velocities kept while there was no body, handed to a new one.</summary>
    internal void TakeStoredVelocity(out Vector3 v, out Vector3 w)
    {
        v = _velocity; w = _angularVelocity;
        _velocity = _angularVelocity = Vector3.Zero;
    }

    internal void StoreVelocity(Vector3 v, Vector3 w)
    {
        _velocity = v; _angularVelocity = w;
    }

    PhysicsBody? Body
    {
        get
        {
            PhysicsWorld.Sync();
            return _body;
        }
    }

    static float Unscale(float v, float s) => MathF.Abs(s) < 1e-12f ? v : v / s;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void EngineEnable() => PhysicsWorld.RigidbodyChanged(this);
    internal override void EngineDisable() => PhysicsWorld.RigidbodyChanged(this);
    internal override void EngineDestroy() => PhysicsWorld.RigidbodyChanged(this);
}
