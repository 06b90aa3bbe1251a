using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>Removes its own object a fixed time after start-up.</summary>
public class TimedObjectDetroyer : Script
{
    public float destroyTime = 3;

    protected override void StartUp() => RunSequence(DestroyLater());

    IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(destroyTime);
        Destroy(Entity);
    }
}
