namespace Engine;

// Contact and trigger callbacks, called after each physics step on enabled behaviours of active objects:
// those on the collider's own object and those on its rigid body's object.
public abstract partial class Behaviour
{
    /// <summary>A contact began this step. The <see cref="Collision"/> is reused: read it during the call.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Every further step the contact lasts.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }
    /// <summary>The first step the two no longer touch (or one of them left the simulation).</summary>
    protected virtual void OnCollisionExit(Collision collision) { }
    /// <summary>Another collider began to overlap a trigger (one of the two has a rigid body).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every further step of the overlap.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>The overlap ended.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void CallOnCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallOnCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallOnCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
}
