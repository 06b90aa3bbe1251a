namespace Engine;

/// <summary>Tints of a widget's states, multiplied into its target graphic's colour.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>Base of the interactive widgets: the interactable switch and the visible hover/pressed/disabled states.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    bool _interactable = true;

    /// <summary>Off: the widget ignores the pointer and shows its disabled tint.</summary>
    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic that shows the state (usually the widget's background image).</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    internal override void EngineAwake()
    {
        UISystem.Ensure();
        targetGraphic ??= GetComponent<Graphic>();
    }

    internal override void EngineDisable()
    {
        if (targetGraphic != null) targetGraphic.stateTint = Color.white;
    }

    public bool isHovered => attached && UISystem.IsHovered(gameObject);
    public bool isPressed => attached && UISystem.IsPressed(gameObject);

    internal Color stateColor =>
        !_interactable ? colors.disabledColor
        : isPressed ? colors.pressedColor
        : isHovered ? colors.highlightedColor
        : colors.normalColor;

    internal void RefreshState()
    {
        // a background added after the widget still shows its states
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
        if (targetGraphic != null && IsAlive(targetGraphic)) targetGraphic.stateTint = stateColor;
    }

    /// <summary>Per-frame sync of the widget's parts (fill bar, checkmark...) before layout.</summary>
    internal virtual void UIRefresh() { }

    public virtual void OnPointerDown(PointerEventData eventData) { }
    public virtual void OnPointerUp(PointerEventData eventData) { }
}
