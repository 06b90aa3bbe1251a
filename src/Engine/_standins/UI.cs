// Stand-ins until the engine's UI lands on main, with the signatures it is being written with.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
}

/// <summary>Unscaled overlay: one unit is one window pixel, the anchored position is the pivot's place on screen.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
    Vector2 _anchored;
    public Vector2 anchoredPosition
    {
        get => _anchored;
        set { _anchored = value; transform.localPosition = new Vector3(value, 0); }
    }
    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public Rect rect => new(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);

    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = transform.TransformPoint(new Vector3(r.x, r.y, 0));
        corners[1] = transform.TransformPoint(new Vector3(r.x, r.y + r.height, 0));
        corners[2] = transform.TransformPoint(new Vector3(r.x + r.width, r.y + r.height, 0));
        corners[3] = transform.TransformPoint(new Vector3(r.x + r.width, r.y, 0));
    }
}

public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var local = rect.transform.InverseTransformPoint(new Vector3(screenPoint, 0));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}

[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    public Color color = new(1, 1, 1, 1);
    public bool raycastTarget = true;
    public RectTransform rectTransform => GetComponent<RectTransform>()!;
}

public class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    float _fill = 1;
    public enum Origin360 { Bottom, Right, Top, Left }
    public Type type;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public float fillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }

public class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public FontStyle fontStyle;
    public TextAnchor alignment;
}

[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280, 720);
}

public class UIEvent
{
    readonly List<Action> _listeners = new();
    public int listenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void Invoke() { foreach (var l in _listeners.ToArray()) l(); }
}

public class Button : Behaviour
{
    public readonly UIEvent onClick = new(), onPress = new(), onHold = new(), onRelease = new();
    public Graphic? targetGraphic;
}

public class BaseEventData { }

public sealed class PointerEventData : BaseEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void Invoke(T value) { foreach (var l in _listeners.ToArray()) l(value); }
}

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag }

public class EventTrigger : Behaviour
{
    public sealed class TriggerEvent : UIEvent<BaseEventData> { }

    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    List<Entry>? _triggers;
    public List<Entry> triggers { get => _triggers ??= new List<Entry>(); set => _triggers = value; }
}
