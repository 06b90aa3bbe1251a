using Engine;
using Ostrova;

/// <summary>Collision sound and sparks of the car for contacts of a child collider. No camera shake.</summary>
public class CollisionEffects : Script
{
    public bool sparks = true;
    LumoCarAudio? carAudio;

    protected override void StartUp()
    {
        carAudio = Transform.Root.GetComponent<LumoCarAudio>();
    }

    protected override void ContactBegan(Contact collision)
    {
        if (collision.PointCount == 0) return;
        ContactBegan(collision.RelativeVelocity.Length(), collision.GetPoint(0).Point);
    }

    protected override void ContactEnded(Contact collision) => ContactEnded();

    internal void ContactBegan(float speed, System.Numerics.Vector3 point)
    {
        if (!sparks || carAudio == null) return;
        if (speed <= carAudio.collisionVelocity) return;
        carAudio.PlayCollision(speed, point);
    }

    internal void ContactEnded() => carAudio?.SparksOff();
}
