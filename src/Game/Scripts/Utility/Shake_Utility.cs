using Engine;

namespace Ostrova;

/// <summary>Camera shake fed by the player's car. For now it only holds the values the car writes.</summary>
public class Shake_Utility : Behaviour
{
    public float currentSpeed;
    public bool offRoadShaking;
    public bool collisionShaking;
    public float shakeIntensity;
}
