using System;
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A 1200 kg car on four stock wheels: 0 and 1 at the front, 2 and 3 at the rear.</summary>
public sealed class TestCar
{
    public const float Mass = 1200f;
    public const float WheelRadius = 0.4f;
    public readonly GameObject root;
    public readonly Rigidbody body;
    public readonly WheelCollider[] wheels = new WheelCollider[4];

    public TestCar(Vector3 position, Quaternion? rotation = null, string name = "Car")
    {
        root = new GameObject(name);
        root.transform.position = position;
        root.transform.rotation = rotation ?? Quaternion.Identity;
        root.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, 0.45f, 0); b.size = new Vector3(1.8f, 0.9f, 4.2f); });
        var at = new[] { new Vector3(-0.8f, 0.2f, 1.3f), new Vector3(0.8f, 0.2f, 1.3f), new Vector3(-0.8f, 0.2f, -1.3f), new Vector3(0.8f, 0.2f, -1.3f) };
        string[] names = { "FL", "FR", "RL", "RR" };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i]);
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = at[i];
            wheels[i] = w.AddComponent<WheelCollider>(c => c.radius = WheelRadius);
        }
        body = root.AddComponent<Rigidbody>(r =>
        {
            r.mass = Mass;
            r.drag = 0.05f;
            r.centerOfMass = new Vector3(0, 0.1f, 0);
        });
    }

    /// <summary>Height above the ground at which the car rests on its springs.</summary>
    public static float RestHeight => -(0.2f - 0.15f - WheelRadius);

    public float Speed => body.velocity.Length();
    public Vector3 Forward => root.transform.forward;
    public float ForwardSpeed => Vector3.Dot(body.velocity, Forward);
    /// <summary>Heading about the world up axis in degrees (0 = +z, positive to the right).</summary>
    public float Yaw => MathF.Atan2(Forward.X, Forward.Z) * Maths.Rad2Deg;

    public void Drive(float rearTorque) { wheels[2].motorTorque = rearTorque; wheels[3].motorTorque = rearTorque; }

    public void Brake(float front, float rear)
    {
        wheels[0].brakeTorque = front; wheels[1].brakeTorque = front;
        wheels[2].brakeTorque = rear; wheels[3].brakeTorque = rear;
    }

    public void Steer(float degrees) { wheels[0].steerAngle = degrees; wheels[1].steerAngle = degrees; }

    public float RearSideSlip()
    {
        float s = 0;
        for (int i = 2; i < 4; i++)
            if (wheels[i].GetGroundHit(out var h)) s = MathF.Max(s, MathF.Abs(h.sidewaysSlip));
        return s;
    }
}
