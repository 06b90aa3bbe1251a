using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>Draws a new top speed for its car every few seconds, so the opponents stay uneven.</summary>
public class Random_Car_Speed : Script
{
    public float delayInterval = 5f;
    public float speedMin = 40f;
    public float speedMax = 110f;

    protected override void StartUp() => RunSequence(Randomize());

    IEnumerator Randomize()
    {
        var car = GetComponent<LumoCarController>();
        while (true)
        {
            if (car != null)
            {
                float r = GameRandom.Range(speedMin, speedMax);
                car.maxSpeed = r;
                car.originalMaxSpeed = r;
            }
            yield return Wait.Seconds(delayInterval);
        }
    }
}
