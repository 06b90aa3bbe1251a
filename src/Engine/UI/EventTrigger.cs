using System.Collections.Generic;

namespace Engine;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag }

/// <summary>
/// Pointer events of its object handed to handlers listed at run time: each entry pairs an event type with
/// its handlers. Entries run in list order.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public sealed class TriggerEvent : UIEvent<BaseEventData> { }

    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    List<Entry>? _triggers;

    /// <summary>The entries; a list is made on first use if there is none.</summary>
    public List<Entry> triggers
    {
        get => _triggers ??= new List<Entry>();
        set => _triggers = value;
    }

    void Fire(EventTriggerType type, BaseEventData data)
    {
        if (_triggers == null) return;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var e = _triggers[i];
            if (e != null && e.eventID == type) e.callback?.Invoke(data);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
}
