using Engine;

namespace Ostrova;

/// <summary>The player's driving input; only the gate and the scheme so far.</summary>
public class InputSystem : Behaviour
{
    public bool canControl;
    public InputType controlType = InputType.Keyboard;
}
