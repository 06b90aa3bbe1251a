using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A wheel on a child of a car body: a suspension probe cast from this object's position down its own y axis,
/// a spring-damper pressing the tyre along the ground's normal, a spinning tyre driven by <see cref="MotorTorque"/>
/// and held back by <see cref="BrakeTorque"/> and a light rolling resistance, and slip-based tyre forces. Commands
/// persist until written. The wheel has no collision shape of its own.
/// </summary>
public sealed partial class Wheel : Collider
{
    float _radius = 0.5f, _mass = 20f, _suspensionDistance = 0.3f, _forceAppPointDistance, _wheelDampingRate = 0.25f;
    float _motorTorque, _brakeTorque, _steerAngle;
    Spring _spring = new(35000f, 4500f, 0.5f);
    TyreCurve _forward = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    TyreCurve _sideways = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    // simulation state
    float _omega;        // spin, rad/s, positive rolling forward
    float _spin;         // spin angle, degrees
    float _travel = 0.15f; // distance from the suspension top down to the wheel centre
    float _sprungMass;
    bool _grounded;
    WheelContact _hit;

    public float Radius { get => _radius; set => _radius = Positive(value, 1e-3f); }
    /// <summary>Mass of the wheel in kilograms: its spin inertia is that of a disc.</summary>
    public float Mass { get => _mass; set => _mass = Positive(value, 1e-3f); }
    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance { get => _suspensionDistance; set => _suspensionDistance = MathF.Max(0f, Finite(value)); }
    /// <summary>Height above the contact point, along the suspension, where the wheel's forces act.</summary>
    public float ForcePointOffset { get => _forceAppPointDistance; set => _forceAppPointDistance = Finite(value); }
    /// <summary>Spin damping torque per rad/s.</summary>
    public float SpinDamping { get => _wheelDampingRate; set => _wheelDampingRate = MathF.Max(0f, Finite(value)); }
    public Spring Suspension { get => _spring; set => _spring = value; }
    public TyreCurve ForwardTyre { get => _forward; set => _forward = value; }
    public TyreCurve SidewaysTyre { get => _sideways; set => _sideways = value; }
    /// <summary>Drive torque in N·m, positive forwards.</summary>
    public float MotorTorque { get => _motorTorque; set => _motorTorque = Finite(value); }
    /// <summary>Brake torque in N·m (negative values brake nothing).</summary>
    public float BrakeTorque { get => _brakeTorque; set => _brakeTorque = Finite(value); }
    /// <summary>Steer angle in degrees about the wheel's up axis, positive to the right.</summary>
    public float SteerAngle { get => _steerAngle; set => _steerAngle = Finite(value); }

    /// <summary>Spin in revolutions per minute.</summary>
    public float Rpm => _omega * (30f / MathF.PI);
    public bool IsGrounded => _grounded;
    /// <summary>The share of the body's mass this wheel carries at rest.</summary>
    public float SprungMass => _sprungMass;

    /// <summary>What the wheel touched in the last step; false and all zero when it touched nothing.</summary>
    public bool TryGetContact(out WheelContact hit)
    {
        hit = _grounded ? _hit : default;
        return _grounded;
    }

    /// <summary>Centre and rotation of the wheel with suspension travel, steer and spin, from the body's drawn pose.</summary>
    public void GetPose(out Vector3 pos, out Quaternion quat)
    {
        var t = Transform;
        var rot = t.Rotation;
        pos = t.Position - Vector3.Transform(Vector3.UnitY, rot) * _travel;
        quat = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * Maths.Deg2Rad)
                                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin * Maths.Deg2Rad));
    }

    internal void ResetState()
    {
        _omega = 0;
        _grounded = false;
        _hit = default;
        _travel = _suspensionDistance * (1f - Maths.Clamp01(_spring.TargetPosition));
    }

    internal override Bounds ComputeBounds()
    {
        GetPose(out var p, out _);
        return new Bounds(p, new Vector3(2f * _radius));
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale) { }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    static float Positive(float v, float min) => float.IsFinite(v) ? MathF.Max(min, v) : min;
}
