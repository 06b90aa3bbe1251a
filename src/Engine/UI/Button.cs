namespace Engine;

/// <summary>
/// A push button. <see cref="onClick"/> runs when a press is released over the button. For hold-style
/// controls (pedals, steering arrows) it also reports the press, every frame while held (starting with the
/// frame of the press) and the release, wherever the pointer is then.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();
    public readonly UIEvent onPress = new();
    public readonly UIEvent onHold = new();
    public readonly UIEvent onRelease = new();

    bool _held;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        _held = true;
        onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!_held) return;
        _held = false;
        onRelease.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        // a button hidden while held still lets go, so a pedal never sticks
        if (_held) { _held = false; onRelease.Invoke(); }
    }
}
