using System.Collections;
using Engine;

namespace Ostrova;

// Stand-ins of the vehicle classes until the vehicle branch lands.
public enum InputType { Keyboard = 0, Mobile = 1 }

public class LumoCarController : Behaviour
{
    public float throttleInput, steerInput;
    public bool Clutch, shaking;
    public float startDuration = 1.7f;
    public float maxSpeed = 74, originalMaxSpeed = 74;
    public float currentSpeed;
    bool handBrake;
    public bool HandBrakeHeld => handBrake;
    public void Move(float motor, float steer, bool hand) { handBrake = hand; throttleInput = motor; steerInput = steer; }
}

public class LumoCarAudio : Behaviour
{
    public bool raceIsStarted, stopRandom;
    public float startSkidDuration = 2.3f;
    public int startSkids;
    public IEnumerator StartSkid()
    {
        startSkids++;
        yield return new WaitForSeconds(startSkidDuration);
        raceIsStarted = true;
    }
}

public class Nitro_Feature : Behaviour
{
    public bool raceIsStarted;
}

public class Racer_Nitro : Behaviour
{
    public bool raceIsStarted, inSpeedLimiter;
}
