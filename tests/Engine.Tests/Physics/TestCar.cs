using System;
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A 1200 kg car on four stock wheels: 0 and 1 at the front, 2 and 3 at the rear.</summary>
public sealed class TestCar
{
    public const float Mass = 1200f;
    public const float WheelRadius = 0.4f;
    public readonly Entity root;
    public readonly RigidBody body;
    public readonly Wheel[] wheels = new Wheel[4];

    public TestCar(Vector3 position, Quaternion? rotation = null, string name = "Car")
    {
        root = new Entity(name);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation ?? Quaternion.Identity;
        root.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.45f, 0); b.Size = new Vector3(1.8f, 0.9f, 4.2f); });
        var at = new[] { new Vector3(-0.8f, 0.2f, 1.3f), new Vector3(0.8f, 0.2f, 1.3f), new Vector3(-0.8f, 0.2f, -1.3f), new Vector3(0.8f, 0.2f, -1.3f) };
        string[] names = { "FL", "FR", "RL", "RR" };
        for (int i = 0; i < 4; i++)
        {
            var w = new Entity(names[i]);
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = at[i];
            wheels[i] = w.AddComponent<Wheel>(c => c.Radius = WheelRadius);
        }
        body = root.AddComponent<RigidBody>(r =>
        {
            r.Mass = Mass;
            r.LinearDrag = 0.05f;
            r.CenterOfMass = new Vector3(0, 0.1f, 0);
        });
    }

    /// <summary>Height above the ground at which the car rests on its springs.</summary>
    public static float RestHeight => -(0.2f - 0.15f - WheelRadius);

    public float Speed => body.Velocity.Length();
    public Vector3 Forward => root.Transform.Forward;
    public float ForwardSpeed => Vector3.Dot(body.Velocity, Forward);
    /// <summary>Heading about the world up axis in degrees (0 = +z, positive to the right).</summary>
    public float Yaw => MathF.Atan2(Forward.X, Forward.Z) * Maths.Rad2Deg;

    public void Drive(float rearTorque) { wheels[2].MotorTorque = rearTorque; wheels[3].MotorTorque = rearTorque; }

    public void Brake(float front, float rear)
    {
        wheels[0].BrakeTorque = front; wheels[1].BrakeTorque = front;
        wheels[2].BrakeTorque = rear; wheels[3].BrakeTorque = rear;
    }

    public void Steer(float degrees) { wheels[0].SteerAngle = degrees; wheels[1].SteerAngle = degrees; }

    public float RearSideSlip()
    {
        float s = 0;
        for (int i = 2; i < 4; i++)
            if (wheels[i].TryGetContact(out var h)) s = MathF.Max(s, MathF.Abs(h.SidewaysSlip));
        return s;
    }
}
