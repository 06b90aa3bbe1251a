namespace Ostrova;

/// <summary>Control family of the player's input.</summary>
public enum InputType
{
    Keyboard = 0,
    Mobile = 1,
}
