// Stand-in until the vehicle branch's controller is merged.
namespace Ostrova;

public enum InputType { Keyboard = 0, Mobile = 1 }

public class LumoCarController : Engine.Behaviour
{
    public float throttleInput, steerInput;
    bool handBrake;
    public float currentSpeed, Revs;
    public int currentGear;
    public bool reversing, nitro_Mode;

    public bool HandBrakeHeld => handBrake;

    public void Move(float motor, float steer, bool hand)
    {
        handBrake = hand;
        throttleInput = nitro_Mode ? 1 : motor;
        steerInput = steer;
    }
}
