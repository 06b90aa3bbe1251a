// Stand-in until the physics helper's classes land on main: agreed names only, no simulation.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
public enum RigidbodyInterpolation { None, Interpolate }
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

public class Rigidbody : Component
{
    public float mass = 1f;
    public Vector3 centerOfMass;
    public float drag, angularDrag = 0.05f;
    public Vector3 velocity, angularVelocity;
    public bool isKinematic, useGravity = true;
    public RigidbodyInterpolation interpolation;
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force) { }
    public void AddForceAtPosition(Vector3 f, Vector3 p, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force) { }
    public Vector3 GetPointVelocity(Vector3 p) => velocity;
}

public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
    public Rigidbody? attachedRigidbody => transform.root.gameObject.GetComponent<Rigidbody>();
    internal static readonly List<Collider> All = new();
    internal override void EngineEnable() { if (!All.Contains(this)) All.Add(this); }
    internal override void EngineDisable() => All.Remove(this);
    internal override void EngineDestroy() => All.Remove(this);
    internal virtual bool Intersect(Vector3 o, Vector3 d, out float t) { t = 0; return false; }
}

public class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    // slab test in the box's own frame; a ray starting inside does not report the box
    internal override bool Intersect(Vector3 o, Vector3 d, out float t)
    {
        var lo = transform.InverseTransformPoint(o) - center;
        var ld = transform.InverseTransformVector(d);
        var h = size * 0.5f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? lo.X : a == 1 ? lo.Y : lo.Z;
            float da = a == 0 ? ld.X : a == 1 ? ld.Y : ld.Z;
            float ha = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-9f) { if (oa < -ha || oa > ha) { t = 0; return false; } continue; }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
        }
        t = tmin;
        return tmax >= tmin && tmin >= 0;
    }
}
public class SphereCollider : Collider { public Vector3 center; public float radius = 0.5f; }
public class MeshCollider : Collider { public void SetTriangles(Vector3[] v, int[] i) { } }

public struct JointSpring { public float spring, damper, targetPosition; }

public struct WheelFrictionCurve
{
    public float extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness;
}

public struct WheelHit
{
    public Collider? collider;
    public Vector3 point, normal, forwardDir, sidewaysDir;
    public float force, forwardSlip, sidewaysSlip;
}

public class WheelCollider : Collider
{
    public float radius = 0.5f, mass = 20f, suspensionDistance = 0.3f, forceAppPointDistance, wheelDampingRate = 0.25f;
    public JointSpring suspensionSpring = new() { spring = 35000, damper = 4500, targetPosition = 0.5f };
    public float motorTorque, brakeTorque, steerAngle;
    public float rpm => 0;
    public bool isGrounded => false;
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1 };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1 };
    public bool GetGroundHit(out WheelHit hit) { hit = default; return false; }
    public void GetWorldPose(out Vector3 pos, out Quaternion rot) { pos = transform.position; rot = transform.rotation; }
}

public struct RaycastHit
{
    public Vector3 point, normal;
    public float distance;
    public Collider collider;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

public struct ContactPoint { public Vector3 point, normal; }

public class Collision
{
    public Vector3 relativeVelocity;
    public ContactPoint[] contacts = System.Array.Empty<ContactPoint>();
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int i) => contacts[i];
    public Collider? collider;
    public GameObject? gameObject => collider?.gameObject;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
}

public static class Physics
{
    public static Vector3 gravity = new(0, -9.81f, 0);
    public const int DefaultRaycastLayers = ~(1 << 2);
    static readonly HashSet<(Collider, Collider)> _ignored = new();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var d = Maths.SafeNormalize(direction);
        if (d == Vector3.Zero) return false;
        float best = maxDistance;
        bool found = false;
        foreach (var c in Collider.All)
        {
            if (!c.enabled || !EngineObject.IsAlive(c) || !c.gameObject.activeInHierarchy) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (c.isTrigger && q == QueryTriggerInteraction.Ignore) continue;
            if (!c.Intersect(origin, d, out float t) || t > best) continue;
            best = t;
            found = true;
            hit = new RaycastHit { point = origin + d * t, distance = t, collider = c };
        }
        return found;
    }

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (ignore) _ignored.Add((a, b)); else _ignored.Remove((a, b));
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => _ignored.Contains((a, b)) || _ignored.Contains((b, a));
}

public abstract partial class Behaviour
{
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
}
