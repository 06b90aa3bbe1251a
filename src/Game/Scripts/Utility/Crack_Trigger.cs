using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>A breakable prop: a car driving into it frees its parts, plays its sound and removes it a little later.</summary>
public class Crack_Trigger : Script
{
    public string playerTag = "Player";
    public string racerTag = "Racer";
    public float destroyDelay = 5;
    public Entity?[] crackRigids = System.Array.Empty<Entity?>();
    bool startDestroy;

    protected override void ZoneEntered(Collider other)
    {
        var car = other.Entity;
        if (!car.HasTag(playerTag) && !car.HasTag(racerTag)) return;
        foreach (var part in crackRigids)
            if (part != null && IsAlive(part) && part.GetComponent<RigidBody>() == null) part.AddComponent<RigidBody>();
        if (!startDestroy) RunSequence(Destroy_Delay());
    }

    IEnumerator Destroy_Delay()
    {
        startDestroy = true;
        GetComponent<AudioSource>()?.Play();
        yield return Wait.Seconds(destroyDelay);
        Destroy(Entity);
    }
}
