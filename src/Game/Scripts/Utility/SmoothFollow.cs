using System;
using System.Collections;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>
/// Chase camera: trails the player's car at a smoothed height with a yaw lag that shrinks with speed, and swings
/// round to the car's front while it reverses.
/// </summary>
public class SmoothFollow : Script
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    /// <summary>Recomputed every frame from the car's speed.</summary>
    public float rotationDamping = 3f;
    /// <summary>Extra follow distance, moved by the car while it shifts up.</summary>
    public float daynamicCameraIntensity = 0.5f;
    /// <summary>Pivot offset from the car, turned with the wanted yaw.</summary>
    public Vector3 offset;

    RigidBody? carRigidBody;
    LumoCarController? carController;
    bool isReversing;

    protected override void StartUp() => RunSequence(StartUpSequence());

    IEnumerator StartUpSequence()
    {
        yield return Wait.FrameEnd;
        var player = ChaseCameraStart.PlaceAbovePlayer(Transform, nameof(SmoothFollow));
        if (player == null) yield break;
        target = player.Transform;
        carController = player.GetComponent<LumoCarController>();
        carRigidBody = player.GetComponent<RigidBody>();
    }

    protected override void AfterFrame()
    {
        if (!IsAlive(target) || !IsAlive(carRigidBody)) return;
        var car = target!;
        isReversing = carController != null && carController.reversing;

        // reversing looks at the car from the front, whatever the heading
        float wantedYaw = car.EulerAngles.Y;
        if (isReversing) wantedYaw += 180f;

        var pivot = car.Position + Vector3.Transform(offset, Maths.AngleAxis(wantedYaw, Vector3.UnitY));
        float wantedHeight = pivot.Y + height;

        float speed = carRigidBody!.Velocity.Length();
        rotationDamping = 3f * Maths.Clamp(speed * 3f / 40f, 0f, 1f);

        float dt = Clock.FrameTime;
        float camYaw = Transform.EulerAngles.Y;
        float camHeight = Transform.Position.Y;
        float currentYaw = camYaw + Maths.DeltaAngle(camYaw, wantedYaw) * Maths.Clamp(rotationDamping * dt, 0f, 1f);
        float currentHeight = camHeight + (wantedHeight - camHeight) * Maths.Clamp(heightDamping * dt, 0f, 1f);

        float yawRad = currentYaw * Maths.Deg2Rad;
        var back = new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad)) * (distance + daynamicCameraIntensity);
        var pos = pivot - back;
        pos.Y = currentHeight;
        Transform.Position = pos;
        Transform.LookAt(pivot);
    }
}
