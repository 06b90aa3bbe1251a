using Engine;
using Ostrova;

/// <summary>Collision sound and sparks of the car for contacts of a child collider. No camera shake.</summary>
public class CollisionEffects : Behaviour
{
    public bool sparks = true;
    LumoCarAudio? carAudio;

    protected override void Start()
    {
        carAudio = transform.root.GetComponent<LumoCarAudio>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) return;
        ContactBegan(collision.relativeVelocity.Length(), collision.GetContact(0).point);
    }

    protected override void OnCollisionExit(Collision collision) => ContactEnded();

    internal void ContactBegan(float speed, System.Numerics.Vector3 point)
    {
        if (!sparks || carAudio == null) return;
        if (speed <= carAudio.collisionVelocity) return;
        carAudio.PlayCollision(speed, point);
    }

    internal void ContactEnded() => carAudio?.SparksOff();
}
