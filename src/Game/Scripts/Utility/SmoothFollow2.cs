using System.Collections;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>
/// Close chase camera: pitch and yaw follow the car through a critically damped spring; pulls in when geometry on
/// <see cref="lineOfSightMask"/> blocks the view.
/// </summary>
public class SmoothFollow2 : Script
{
    public Transform? target;
    /// <summary>Smoothing time of pitch and yaw, in seconds.</summary>
    public float smooth = 0.33f;
    public float distance = 4.56f;
    public float height = 0.5f;
    /// <summary>Pitch added to the car's pitch, in degrees.</summary>
    public float Angle = 6.39f;
    /// <summary>Written by the car while it shifts up; this camera does not use it.</summary>
    public float daynamicCameraIntensity = 0.5f;
    public LayerMask lineOfSightMask;

    RigidBody? myRigidbody;
    float yVelocity;
    float xVelocity;
    bool started;

    protected override void StartUp() => RunSequence(StartUpSequence());

    IEnumerator StartUpSequence()
    {
        yield return Wait.FrameEnd;
        var player = ChaseCameraStart.PlaceAbovePlayer(Transform, nameof(SmoothFollow2));
        if (player == null) yield break;
        target = player.Transform;
        myRigidbody = player.GetComponent<RigidBody>();
        started = true;
    }

    protected override void AfterFrame()
    {
        if (!started || !IsAlive(target)) return;
        var car = target!;
        float dt = Clock.FrameTime;
        var cam = Transform.EulerAngles;
        var carAngles = car.EulerAngles;

        float pitch = Maths.SmoothDampAngle(cam.X, carAngles.X + Angle, ref xVelocity, smooth, dt);
        float yaw = Maths.SmoothDampAngle(cam.Y, carAngles.Y, ref yVelocity, smooth, dt);

        var rotation = Maths.Euler(pitch, yaw, 0f);
        var direction = Vector3.Transform(-Vector3.UnitZ, rotation);
        var origin = car.Position + new Vector3(0f, height, 0f);
        float d = AdjustLineOfSight(origin, direction);
        Transform.Rotation = rotation;
        Transform.Position = origin + direction * d;
    }

    /// <summary>How far from <paramref name="target"/> the camera can stand along <paramref name="direction"/>.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        if (Physics.RayCast(target, direction, out RayHit hit, distance, lineOfSightMask)) return hit.Distance;
        return distance;
    }
}
