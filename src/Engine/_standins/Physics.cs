using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

// Stand-in until the physics engine lands: colliders register themselves, ray casts test world boxes, wheels do nothing.
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

public enum RigidbodyInterpolation { None, Interpolate }

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}


public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
    internal static readonly List<Collider> All = new();
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
    internal override void EngineEnable() { if (!All.Contains(this)) All.Add(this); }
    internal override void EngineDisable() => All.Remove(this);
    internal override void EngineDestroy() => All.Remove(this);
    internal virtual bool Intersect(Vector3 o, Vector3 d, out float t, out Vector3 n) { t = 0; n = default; return false; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override bool Intersect(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        // slab test in the box's local frame
        var lo = transform.InverseTransformPoint(o) - center;
        var ld = transform.InverseTransformVector(d);
        var h = size * 0.5f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        n = default;
        Vector3 nmin = default;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? lo.X : a == 1 ? lo.Y : lo.Z;
            float da = a == 0 ? ld.X : a == 1 ? ld.Y : ld.Z;
            float ha = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-9f) { if (oa < -ha || oa > ha) { t = 0; return false; } continue; }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            var axis = a == 0 ? Vector3.UnitX : a == 1 ? Vector3.UnitY : Vector3.UnitZ;
            var nn = t1 < t2 ? -axis : axis;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; nmin = nn; }
            tmax = MathF.Min(tmax, t2);
        }
        t = tmin;
        if (tmax < tmin || tmin < 0) return false; // a ray starting inside does not report the box
        n = Vector3.Normalize(transform.TransformDirection(nmin));
        t = tmin * 1f;
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
}

public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
    public void SetTriangles(Vector3[] vertices, int[] indices) { }
}

public class Rigidbody : Component
{
    public float mass = 1;
    public float drag, angularDrag = 0.05f;
    public Vector3 velocity, angularVelocity, centerOfMass;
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
    public const int DefaultRaycastLayers = ~(1 << 2);
    public static Vector3 gravity = new(0, -9.81f, 0);
    static readonly HashSet<(Collider, Collider)> _ignored = new();

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (ignore) _ignored.Add((a, b)); else _ignored.Remove((a, b));
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => _ignored.Contains((a, b)) || _ignored.Contains((b, a));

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
            if (!c.Intersect(origin, d, out float t, out var n) || t > best) continue;
            best = t;
            found = true;
            hit = new RaycastHit { point = origin + d * t, normal = n, distance = t, collider = c };
        }
        return found;
    }

    internal static void ResetStandIn() { _ignored.Clear(); Collider.All.Clear(); }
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
