// Stand-in until the physics helper's classes land on main: agreed names only, no simulation.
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
}

public class BoxCollider : Collider { public Vector3 center; public Vector3 size = Vector3.One; }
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
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    { hit = default; return false; }
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) { }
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
