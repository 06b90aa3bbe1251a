using Engine;

namespace Ostrova;

/// <summary>A simpler lap counter: every tagged car leaving the volume counts a lap.</summary>
public class Lap_Trigger : Behaviour
{
    public string PlayerTag = "Player";
    public string RacerTag = "Racer";

    protected override void OnTriggerExit(Collider col)
    {
        var car = col.gameObject;
        if (!car.CompareTag(PlayerTag) && !car.CompareTag(RacerTag)) return;
        var cp = car.GetComponent<Car_Position>();
        if (cp != null) cp.currentLap += 1;
    }
}
