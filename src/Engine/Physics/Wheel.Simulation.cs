using System;
using System.Numerics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

// The wheel model. Per physics step and wheel: cast from the suspension top along the wheel's down axis; the
// spring is preloaded with the wheel's share of the body's weight, so a car rests at targetPosition of its
// travel; the spin is integrated semi-implicitly (the tyre's grip would make a plain step unstable for a light
// wheel); tyre forces come from the two friction curves and go in as an impulse at once.
//
// Slip, both dimensionless, with v the contact point's velocity over the ground split along the tyre's rolling
// direction (vLong) and its right (vLat), ω the spin and r the radius:
//   forward slip  sx = (ω·r − vLong) / max(|vLong|, 1 m/s)      0 rolling, −1 locked, > 0 wheelspin
//   sideways slip sy = vLat / max(|vLong|, 1 m/s)               the tangent of the slip angle at speed
// With the stock sideways curve (peak at 0.2, sliding from 0.5) a tyre starts to slide around 0.4, and a car
// sliding at 60° or more reads 2 and up. The floor of 1 m/s keeps both finite when the car stands still.
// Combined slip: the two forces together stay within the ellipse of the curves' peak forces, so a tyre that
// spins, locks or brakes hard has less side grip left.
//
// The suspension's load presses along the ground's normal, not along the body's up axis: a body that pitches on
// its springs (a centre of mass off the middle, a launch, a stop) would otherwise push itself along the road.
// A tyre rolls against a small resistance, a share of its load at the rim that acts on the spin like a light
// brake, so a car left to roll on the flat comes to rest and a wheel standing still holds.
//
// At walking pace the curves alone would let a parked car creep (no slip, no force), so below 1 m/s the tyre
// blends into static friction: a few solver passes over the body's wheels stop the contact points' sideways
// slide, and the forward slide of wheels that stand still (held by the brakes or by rolling resistance), within
// each tyre's grip and what holds the wheel.
public sealed partial class Wheel
{
    const float SlipSpeedFloor = 1f;
    const float HoldSpeed = 1f;
    const int HoldIterations = 6;
    // rolling resistance: force at the rim per newton of load
    const float RollingResistance = 0.015f;

    // this step's contact, for the static-friction passes
    bool _holding, _held, _pushing;
    Vector3 _cPoint, _cFwd, _cSide, _pushImpulse, _pushAt;
    float _cMassX, _cMassY, _cLimitX, _cLimitY, _impulseX, _impulseY;
    PhysicsBody? _cGround;

    internal static void SimulateWheels(PhysicsBody body, float dt)
    {
        var wheels = body.Wheels;
        int n = 0;
        for (int i = 0; i < wheels.Count; i++) if (wheels[i].IsActiveAndEnabled) n++;
        // every wheel sees the body as it was before the step (before gravity and before any wheel pushed it):
        // pushing one after the other would let the first wheels' pushes leak into the later ones' slip and
        // make a symmetric car pull to one side, and this step's gravity would read as spring compression
        bool anyHold = false;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w._holding = w._pushing = false;
            if (!w.IsActiveAndEnabled) continue;
            w.Simulate(body, dt, n);
            anyHold |= w._holding;
        }
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i]._pushing) Push(body, wheels[i]._cGround, wheels[i]._pushImpulse, wheels[i]._pushAt);
        if (!anyHold) return;
        for (int k = 0; k < HoldIterations; k++)
            for (int i = 0; i < wheels.Count; i++)
                if (wheels[i]._holding) wheels[i].Hold(body);
    }

    void Simulate(PhysicsBody body, float dt, int wheelCount)
    {
        var jb = body.Jitter;
        var rb = body.RigidBody!;
        body.GetOrigin(out var origin, out var orientation);
        RelativePose.Compute(Transform, body.Transform, Vector3.Zero, out var localTop, out var localRot);
        var top = origin + Vector3.Transform(localTop, orientation);
        var wheelRot = orientation * localRot;
        var up = Vector3.Transform(Vector3.UnitY, wheelRot);
        float r = _radius, susp = _suspensionDistance;
        float inertia = MathF.Max(0.5f * _mass * r * r, 1e-4f);
        float brake = MathF.Max(0f, _brakeTorque);
        _sprungMass = rb.Mass / Math.Max(1, wheelCount);

        if (!PhysicsWorld.ProbeWheel(this, body, top, -up, susp + r, out var ray))
        {
            // in the air the wheel spins free
            _grounded = false;
            _hit = default;
            _travel = susp;
            float free = _omega + dt * (_motorTorque - _wheelDampingRate * _omega) / inertia;
            _omega = Brake(free, brake * dt / inertia);
            Turn(dt);
            return;
        }

        var point = ray.Point;
        var normal = ray.Normal;
        float travel = Math.Clamp(ray.Distance - r, 0f, susp);
        float compression = susp - travel;
        var ground = ray.Collider!._body;
        if (ground != null && ground.RigidBody == null) ground = null; // static ground does not move
        var v = body.PreStepPointVelocity(point);
        if (ground != null) v -= ground.PointVelocity(point);

        // suspension
        float compressing = -Vector3.Dot(v, up);
        float load = _sprungMass * PhysicsWorld.gravity.Length()
                     + _spring.Stiffness * (compression - Maths.Clamp01(_spring.TargetPosition) * susp)
                     + _spring.Damper * compressing;
        load = MathF.Max(0f, load);

        // tyre frame on the ground
        var heading = Vector3.Transform(Vector3.UnitZ, wheelRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * Maths.Deg2Rad));
        var fwd = heading - normal * Vector3.Dot(heading, normal);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(Vector3.Transform(Vector3.UnitX, wheelRot), normal);
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(normal, fwd));
        float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);
        float slipScale = 1f / MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);
        float sy = vLat * slipScale;

        // what holds the spin back: the brakes and the tyre's rolling resistance
        float resist = brake + RollingResistance * load * r;

        // spin: linearise the tyre's pull about the current spin and step implicitly
        float f0 = LongitudinalForce(_omega, r, vLong, slipScale, sy, load);
        float dw = MathF.Max(0.05f, MathF.Abs(_omega) * 1e-3f);
        float k = MathF.Max(0f, (LongitudinalForce(_omega + dw, r, vLong, slipScale, sy, load) - f0) / dw);
        float denom = inertia + dt * (r * k + _wheelDampingRate);
        float omegaFree = _omega + dt * (_motorTorque - r * f0 - _wheelDampingRate * _omega) / denom;
        float omega = Brake(omegaFree, resist * dt / denom);

        float sx = (omega * r - vLong) * slipScale;
        TyreForces(_forward, _sideways, sx, sy, load, out float fx, out float fy);

        // near standstill the curves hand over to static friction (solved after all wheels, see above)
        // (forwards only for a wheel that stands still: a turning wheel just rolls)
        float hold = 1f - Maths.Clamp01(MathF.Sqrt(vLong * vLong + vLat * vLat) / HoldSpeed);
        bool held = omega == 0f && resist > 0f;
        if (held) fx *= 1f - hold;
        fy *= 1f - hold;

        // never push past a standstill of the slide; all wheels push at once, so each stops only its share
        float massX = EffectiveMass(jb, point, fwd), massY = EffectiveMass(jb, point, side);
        float stopX = -MathF.Min(massX, _sprungMass) * (vLong - omega * r) / dt;
        float stopY = -MathF.Min(massY, _sprungMass) * vLat / dt;
        if (fx * stopX > 0f && MathF.Abs(fx) > MathF.Abs(stopX)) fx = stopX;
        if (fy * stopY > 0f && MathF.Abs(fy) > MathF.Abs(stopY)) fy = stopY;

        _pushing = true;
        _pushImpulse = (normal * load + fwd * fx + side * fy) * dt;
        _pushAt = point + up * _forceAppPointDistance;
        _cGround = ground;

        _holding = hold > 0f && load > 0f;
        if (_holding)
        {
            _held = held;
            _cPoint = point;
            _cFwd = fwd;
            _cSide = side;
            _cMassX = massX;
            _cMassY = massY;
            _cLimitX = hold * dt * MathF.Min(_forward.ExtremumValue * _forward.Stiffness * load, resist / r);
            _cLimitY = hold * dt * _sideways.ExtremumValue * _sideways.Stiffness * load;
            _impulseX = _impulseY = 0f;
        }

        _omega = omega;
        _travel = travel;
        _grounded = true;
        _hit = new WheelContact
        {
            Collider = ray.Collider,
            Point = point,
            Normal = normal,
            ForwardDirection = fwd,
            SidewaysDirection = side,
            Force = load,
            ForwardSlip = sx,
            SidewaysSlip = sy,
        };
        Turn(dt);
    }

    /// <summary>One static-friction pass: stop this contact's slide, keeping the total within the tyre's grip.</summary>
    void Hold(PhysicsBody body)
    {
        var v = body.PointVelocity(_cPoint);
        if (_cGround != null) v -= _cGround.PointVelocity(_cPoint);
        float y = Math.Clamp(_impulseY - _cMassY * Vector3.Dot(v, _cSide), -_cLimitY, _cLimitY);
        var impulse = _cSide * (y - _impulseY);
        _impulseY = y;
        if (_held)
        {
            float x = Math.Clamp(_impulseX - _cMassX * Vector3.Dot(v, _cFwd), -_cLimitX, _cLimitX);
            impulse += _cFwd * (x - _impulseX);
            _impulseX = x;
        }
        Push(body, _cGround, impulse, _cPoint);
    }

    static void Push(PhysicsBody body, PhysicsBody? ground, Vector3 impulse, Vector3 at)
    {
        var j = impulse.ToJitter();
        var p = at.ToJitter();
        body.Jitter.ApplyImpulse(j, p);
        if (ground != null && ground.IsDynamic)
        {
            var back = -j;
            ground.Jitter.ApplyImpulse(back, p);
        }
    }

    float LongitudinalForce(float omega, float r, float vLong, float slipScale, float sy, float load)
    {
        TyreForces(_forward, _sideways, (omega * r - vLong) * slipScale, sy, load, out float fx, out _);
        return fx;
    }

    /// <summary>
    /// Forward and sideways tyre force (N) for the given slips: each curve × stiffness × load, then both kept
    /// within the ellipse of the two curves' peak forces.
    /// </summary>
    internal static void TyreForces(in TyreCurve forward, in TyreCurve sideways, float sx, float sy,
        float load, out float fx, out float fy)
    {
        float maxX = MathF.Abs(forward.ExtremumValue * forward.Stiffness) * load;
        float maxY = MathF.Abs(sideways.ExtremumValue * sideways.Stiffness) * load;
        fx = MathF.Sign(sx) * forward.Evaluate(sx) * forward.Stiffness * load;
        fy = -MathF.Sign(sy) * sideways.Evaluate(sy) * sideways.Stiffness * load;
        if (maxX <= 0f || maxY <= 0f) return;
        float ux = fx / maxX, uy = fy / maxY;
        float e = ux * ux + uy * uy;
        if (e > 1f)
        {
            float scale = 1f / MathF.Sqrt(e);
            fx *= scale;
            fy *= scale;
        }
    }

    /// <summary>Brakes act like friction: they slow the spin by up to <paramref name="maxChange"/> and hold it at zero.</summary>
    static float Brake(float omega, float maxChange)
    {
        if (MathF.Abs(omega) <= maxChange) return 0f;
        return omega - MathF.Sign(omega) * maxChange;
    }

    /// <summary>Mass the body shows to a push at <paramref name="point"/> along <paramref name="dir"/>.</summary>
    static float EffectiveMass(JRigidBody jb, Vector3 point, Vector3 dir)
    {
        ref var data = ref jb.Data;
        var arm = Vector3.Cross(point - data.Position.ToNumerics(), dir).ToJitter();
        var turned = JVector.Transform(arm, data.InverseInertiaWorld);
        var im = data.InverseMassVector;
        float inv = im.X * dir.X * dir.X + im.Y * dir.Y * dir.Y + im.Z * dir.Z * dir.Z + JVector.Dot(arm, turned);
        return inv > 1e-12f ? 1f / inv : 0f;
    }

    void Turn(float dt)
    {
        if (!float.IsFinite(_omega)) _omega = 0f;
        _spin = Maths.Repeat(_spin + _omega * dt * Maths.Rad2Deg, 360f);
    }
}
