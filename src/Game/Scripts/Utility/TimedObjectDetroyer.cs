using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>Removes its own object a fixed time after start-up.</summary>
public class TimedObjectDetroyer : Behaviour
{
    public float destroyTime = 3;

    protected override void Start() => StartCoroutine(DestroyLater());

    IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(destroyTime);
        Destroy(gameObject);
    }
}
