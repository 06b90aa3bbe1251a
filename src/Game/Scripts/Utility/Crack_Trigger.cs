using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>A breakable prop: a car driving into it frees its parts, plays its sound and removes it a little later.</summary>
public class Crack_Trigger : Behaviour
{
    public string playerTag = "Player";
    public string racerTag = "Racer";
    public float destroyDelay = 5;
    public GameObject?[] crackRigids = System.Array.Empty<GameObject?>();
    bool startDestroy;

    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.gameObject;
        if (!car.CompareTag(playerTag) && !car.CompareTag(racerTag)) return;
        foreach (var part in crackRigids)
            if (part != null && IsAlive(part) && part.GetComponent<Rigidbody>() == null) part.AddComponent<Rigidbody>();
        if (!startDestroy) StartCoroutine(Destroy_Delay());
    }

    IEnumerator Destroy_Delay()
    {
        startDestroy = true;
        GetComponent<AudioSource>()?.Play();
        yield return new WaitForSeconds(destroyDelay);
        Destroy(gameObject);
    }
}
