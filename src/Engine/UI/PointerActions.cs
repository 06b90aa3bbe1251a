using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Pointer events of its object handed to handlers listed at run time: each entry pairs an event type with
/// its handlers. Entries run in list order.
/// </summary>
public class PointerActions : Script, IHoverEnterHandler, IHoverExitHandler, IPressHandler,
    IReleaseHandler, IClickHandler, IDragHandler
{
    public sealed class ActionEvent : UiEvent<PointerEventBase> { }

    public sealed class Entry
    {
        public PointerAction Kind = PointerAction.PointerClick;
        public ActionEvent Handlers = new();
    }

    List<Entry>? _triggers;

    /// <summary>The entries; a list is made on first use if there is none.</summary>
    public List<Entry> Actions
    {
        get => _triggers ??= new List<Entry>();
        set => _triggers = value;
    }

    void Fire(PointerAction type, PointerEventBase data)
    {
        if (_triggers == null) return;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var e = _triggers[i];
            if (e != null && e.Kind == type) e.Handlers?.Invoke(data);
        }
    }

    public virtual void OnHoverEnter(PointerEvent eventData) => Fire(PointerAction.PointerEnter, eventData);
    public virtual void OnHoverExit(PointerEvent eventData) => Fire(PointerAction.PointerExit, eventData);
    public virtual void OnPress(PointerEvent eventData) => Fire(PointerAction.PointerDown, eventData);
    public virtual void OnRelease(PointerEvent eventData) => Fire(PointerAction.PointerUp, eventData);
    public virtual void OnClick(PointerEvent eventData) => Fire(PointerAction.PointerClick, eventData);
    public virtual void OnDrag(PointerEvent eventData) => Fire(PointerAction.Drag, eventData);
}
