namespace Engine;

/// <summary>An on/off switch; a click flips it and reports the new state. Setting <see cref="isOn"/> from code is silent.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;

    /// <summary>The checkmark, shown while on.</summary>
    public Graphic? graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => SetIsOnWithoutNotify(value);
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        UIRefresh();
    }

    /// <summary>Sets the state and, when it changes, tells the handlers.</summary>
    public void SetIsOnAndNotify(bool value)
    {
        if (_isOn == value) return;
        SetIsOnWithoutNotify(value);
        onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !isActiveAndEnabled) return;
        SetIsOnAndNotify(!_isOn);
    }

    internal override void UIRefresh()
    {
        if (graphic != null && IsAlive(graphic) && graphic.enabled != _isOn) graphic.enabled = _isOn;
    }
}
