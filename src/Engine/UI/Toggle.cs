namespace Engine;

/// <summary>An on/off switch; a click flips it and reports the new state. Setting <see cref="IsOn"/> from code is silent.</summary>
public class Toggle : Control, IClickHandler
{
    bool _isOn;

    /// <summary>The checkmark, shown while on.</summary>
    public Visual? Checkmark;
    public readonly UiEvent<bool> ValueChanged = new();

    public bool IsOn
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
        ValueChanged.Invoke(value);
    }

    public void OnClick(PointerEvent eventData)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        SetIsOnAndNotify(!_isOn);
    }

    internal override void UIRefresh()
    {
        if (Checkmark != null && IsAlive(Checkmark) && Checkmark.Enabled != _isOn) Checkmark.Enabled = _isOn;
    }
}
