using Engine;

namespace Ostrova;

/// <summary>The player's driving input. For now it only holds the gate, the scheme and the nitro key.</summary>
public class InputSystem : Behaviour
{
    public bool canControl;
    public InputType controlType = InputType.Keyboard;
    public KeyCode Nitro = KeyCode.LeftShift;
}
