using Engine;

namespace Ostrova;

/// <summary>A simpler lap counter: every tagged car leaving the volume counts a lap.</summary>
public class Lap_Trigger : Script
{
    public string PlayerTag = "Player";
    public string RacerTag = "Racer";

    protected override void ZoneLeft(Collider col)
    {
        var car = col.Entity;
        if (!car.HasTag(PlayerTag) && !car.HasTag(RacerTag)) return;
        var cp = car.GetComponent<Car_Position>();
        if (cp != null) cp.currentLap += 1;
    }
}
