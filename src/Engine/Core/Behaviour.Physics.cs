namespace Engine;

// Contact and trigger callbacks, called after each physics step on enabled behaviours of active objects:
// those on the collider's own object and those on its rigid body's object.
public abstract partial class Behaviour
{
    /// <summary>A contact began this step. The <see cref="Collision"/> is reused: read it during the call.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Every further step the contact lasts.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }
    /// <summary>The first step the two no longer touch (or one of them left the simulation).</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>Another collider began to overlap a trigger (one of the two has a rigid body).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every further step of the overlap.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>The overlap ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}
