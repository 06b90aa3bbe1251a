using Engine;

namespace Ostrova;

/// <summary>A zone that caps the top speed of the cars inside it and keeps the computer cars off their nitro.</summary>
public class Speed_Limiter : Script
{
    public string PlayerTag = "Player";
    public float playerSpeed = 40;
    public string RacerTag = "Racer";
    public float racerSpeed = 40;

    // written every physics step, so the cap wins over anything else that sets the top speed meanwhile
    protected override void ZoneStays(Collider other)
    {
        var car = other.Entity;
        if (car.HasTag(PlayerTag))
        {
            var vc = car.GetComponent<LumoCarController>();
            if (vc != null) vc.maxSpeed = playerSpeed;
        }
        else if (car.HasTag(RacerTag))
        {
            var vc = car.GetComponent<LumoCarController>();
            if (vc != null) vc.maxSpeed = racerSpeed;
            var nitro = car.GetComponent<Racer_Nitro>();
            if (nitro != null) nitro.inSpeedLimiter = true;
        }
    }

    protected override void ZoneLeft(Collider other)
    {
        var car = other.Entity;
        bool racer = car.HasTag(RacerTag);
        if (!racer && !car.HasTag(PlayerTag)) return;
        var vc = car.GetComponent<LumoCarController>();
        if (vc != null) vc.maxSpeed = vc.originalMaxSpeed;
        if (racer)
        {
            var nitro = car.GetComponent<Racer_Nitro>();
            if (nitro != null) nitro.inSpeedLimiter = false;
        }
    }
}
