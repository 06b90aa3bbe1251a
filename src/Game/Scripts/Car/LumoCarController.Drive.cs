using System;
using Engine;

namespace Ostrova;

public partial class LumoCarController
{
    /// <summary>The drive step: revs, damping, friction, motor torque, steering, brakes and lights. Once a frame.</summary>
    public void VehicleEngine()
    {
        float dt = Clock.FrameTime;
        CalculateRevs();
        if (Clutch) return;

        // a drag limit rather than a torque cut at the top speed
        rigid.LinearDrag = currentSpeed < maxSpeed ? 0.05f : 0.3f;

        if (isPlayer && vehicleAudio.shakeUtility != null)
        {
            vehicleAudio.shakeUtility.currentSpeed = currentSpeed;
            vehicleAudio.shakeUtility.offRoadShaking = !inRoad;
        }

        ForwardFriction();
        MotorTorque();
        Steering(dt);

        if (handBrake)
        {
            handBrakeFrictionCurve.Stiffness = handBrakeFriction;
            Wheel_Colliders[2].SidewaysTyre = handBrakeFrictionCurve;
            Wheel_Colliders[3].SidewaysTyre = handBrakeFrictionCurve;
            Wheel_Colliders[2].BrakeTorque = brakePower;
            Wheel_Colliders[3].BrakeTorque = brakePower;
        }
        else
        {
            RearGrip();
            bool braking = currentSpeed > 3f &&
                           ((throttleInput < 0f && !reversing) || (throttleInput > 0f && reversing));
            if (braking) Brake();
            else Release();
        }

        if (reversing && throttleInput < 0f)
        {
            BrakeLights(0f);
            BrakeMaterial(minHDR);
            ReverseLights(1f);
        }
    }

    void ForwardFriction()
    {
        if (currentSpeed <= 7f)
        {
            brakeFrictionCurve.Stiffness = brakeFriction;
            for (int i = 0; i < 4; i++) Wheel_Colliders[i].ForwardTyre = brakeFrictionCurve;
            return;
        }
        brakeFrictionCurve.Stiffness = defaultStiffness_ForwardWheels;
        Wheel_Colliders[0].ForwardTyre = brakeFrictionCurve;
        Wheel_Colliders[1].ForwardTyre = brakeFrictionCurve;
        brakeFrictionCurve.Stiffness = defaultStiffness_BackwardWheels;
        Wheel_Colliders[2].ForwardTyre = brakeFrictionCurve;
        Wheel_Colliders[3].ForwardTyre = brakeFrictionCurve;
    }

    void MotorTorque()
    {
        float p = enginePower, t = throttleInput;
        switch (driveWheels)
        {
            case DriveType.Front:
                SetTorque(0, 2, t * p);
                break;
            case DriveType.Rear:
                // only rear drive goes through the gear ratio
                SetTorque(2, 4, t * p * gearRatio[currentGear + 1]);
                break;
            case DriveType.FrontRear:
                SetTorque(0, 4, t * p);
                break;
            case DriveType.AllWheels:
                SetTorque(0, Wheel_Colliders.Length, t * p);
                break;
        }
    }

    void SetTorque(int from, int to, float torque)
    {
        // reverse gets at most half the forward torque
        float limited = Maths.Clamp(torque, -0.5f * enginePower, enginePower);
        for (int i = from; i < to; i++) Wheel_Colliders[i].MotorTorque = limited;
    }

    void Steering(float dt)
    {
        float target = maxSteer * steerInput;
        Wheel_Colliders[0].SteerAngle = Maths.Lerp(Wheel_Colliders[0].SteerAngle, target, dt * steerSensibility);
        Wheel_Colliders[1].SteerAngle = Maths.Lerp(Wheel_Colliders[1].SteerAngle, target, dt * steerSensibility);
        // the faster the car, the smaller the lock; unbounded at rest
        float bound = maxSteer / (currentSpeed / 10f);
        Wheel_Colliders[1].SteerAngle = Maths.Clamp(Wheel_Colliders[1].SteerAngle, -bound, bound);
        Wheel_Colliders[0].SteerAngle = Maths.Clamp(Wheel_Colliders[0].SteerAngle, -bound, bound);
    }

    void RearGrip()
    {
        if (!isPlayer) handBrakeFrictionCurve.Stiffness = defaultStiffness_Sideways;
        else if (difficultyLevel == 0) handBrakeFrictionCurve.Stiffness = inRoad ? defaultStiffness_Sideways : handBrakeFriction;
        else if (difficultyLevel == 1) handBrakeFrictionCurve.Stiffness = defaultStiffness_Sideways;
        Wheel_Colliders[2].SidewaysTyre = handBrakeFrictionCurve;
        Wheel_Colliders[3].SidewaysTyre = handBrakeFrictionCurve;
    }

    void Brake()
    {
        brakeFrictionCurve.Stiffness = brakeFriction;
        Wheel_Colliders[0].ForwardTyre = brakeFrictionCurve;
        Wheel_Colliders[1].ForwardTyre = brakeFrictionCurve;
        float amount = MathF.Abs(throttleInput);
        Wheel_Colliders[0].BrakeTorque = brakePower * amount;
        Wheel_Colliders[1].BrakeTorque = brakePower * amount;
        Wheel_Colliders[2].BrakeTorque = brakePower * MathF.Abs(throttleInput * 0.5f);
        Wheel_Colliders[3].BrakeTorque = brakePower * MathF.Abs(throttleInput * 0.5f);
        BrakeLights(1f);
        BrakeMaterial(maxHDR);
        ReverseLights(0f);
    }

    void Release()
    {
        Wheel_Colliders[2].BrakeTorque = 0f;
        Wheel_Colliders[3].BrakeTorque = 0f;
        Wheel_Colliders[0].BrakeTorque = 0f;
        Wheel_Colliders[1].BrakeTorque = 0f;
        brakeFrictionCurve.Stiffness = defaultStiffness_ForwardWheels;
        Wheel_Colliders[0].ForwardTyre = brakeFrictionCurve;
        Wheel_Colliders[1].ForwardTyre = brakeFrictionCurve;
        BrakeLights(0f);
        BrakeMaterial(minHDR);
        ReverseLights(0f);
    }
}
