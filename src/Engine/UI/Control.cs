namespace Engine;

/// <summary>Base of the interactive widgets: the interactable switch and the visible hover/pressed/disabled states.</summary>
public abstract class Control : Script, IPressHandler, IReleaseHandler
{
    bool _interactable = true;

    /// <summary>Off: the widget ignores the pointer and shows its disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic that shows the state (usually the widget's background image).</summary>
    public Visual? TargetVisual;
    public StateColors Colors = StateColors.Default;

    internal override void EngineAwake()
    {
        UiSystem.Ensure();
        TargetVisual ??= GetComponent<Visual>();
    }

    internal override void EngineDisable()
    {
        if (TargetVisual != null) TargetVisual.stateTint = Color.White;
    }

    public bool IsHovered => attached && UiSystem.IsHovered(Entity);
    public bool IsPressed => attached && UiSystem.IsPressed(Entity);

    internal Color stateColor =>
        !_interactable ? Colors.Disabled
        : IsPressed ? Colors.Pressed
        : IsHovered ? Colors.Hovered
        : Colors.Normal;

    internal void RefreshState()
    {
        // a background added after the widget still shows its states
        if (TargetVisual == null) TargetVisual = GetComponent<Visual>();
        if (TargetVisual != null && IsAlive(TargetVisual)) TargetVisual.stateTint = stateColor;
    }

    /// <summary>Per-frame sync of the widget's parts (fill bar, checkmark...) before layout.</summary>
    internal virtual void UIRefresh() { }

    public virtual void OnPress(PointerEvent eventData) { }
    public virtual void OnRelease(PointerEvent eventData) { }
}
