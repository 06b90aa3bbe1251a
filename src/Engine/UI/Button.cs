namespace Engine;

/// <summary>
/// A push button. <see cref="Clicked"/> runs when a press is released over the button. For hold-style
/// controls (pedals, steering arrows) it also reports the press, every frame while held (starting with the
/// frame of the press) and the release, wherever the pointer is then.
/// </summary>
public class Button : Control, IClickHandler
{
    public readonly UiEvent Clicked = new();
    public readonly UiEvent Pressed = new();
    public readonly UiEvent Held = new();
    public readonly UiEvent Released = new();

    bool _held;

    public override void OnPress(PointerEvent eventData)
    {
        if (!Interactable) return;
        _held = true;
        Pressed.Invoke();
    }

    public override void OnRelease(PointerEvent eventData)
    {
        if (!_held) return;
        _held = false;
        Released.Invoke();
    }

    public void OnClick(PointerEvent eventData)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicked.Invoke();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        // a button hidden while held still lets go, so a pedal never sticks
        if (_held) { _held = false; Released.Invoke(); }
    }
}
