namespace Engine;

// Contact and zone hooks, called after each physics step on enabled scripts of active objects:
// those on the collider's own object and those on its rigid body's object.
public abstract partial class Script
{
    /// <summary>A contact began this step. The <see cref="Contact"/> is reused: read it during the call.</summary>
    protected virtual void ContactBegan(Contact collision) { }
    /// <summary>Every further step the contact lasts.</summary>
    protected virtual void ContactStays(Contact collision) { }
    /// <summary>The first step the two no longer touch (or one of them left the simulation).</summary>
    protected virtual void ContactEnded(Contact collision) { }
    /// <summary>Another collider began to overlap a trigger (one of the two has a rigid body).</summary>
    protected virtual void ZoneEntered(Collider other) { }
    /// <summary>Every further step of the overlap.</summary>
    protected virtual void ZoneStays(Collider other) { }
    /// <summary>The overlap ended.</summary>
    protected virtual void ZoneLeft(Collider other) { }

    internal void CallContactBegan(Contact c) => ContactBegan(c);
    internal void CallContactStays(Contact c) => ContactStays(c);
    internal void CallContactEnded(Contact c) => ContactEnded(c);
    internal void CallZoneEntered(Collider other) => ZoneEntered(other);
    internal void CallZoneStays(Collider other) => ZoneStays(other);
    internal void CallZoneLeft(Collider other) => ZoneLeft(other);
}
