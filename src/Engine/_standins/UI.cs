// Stand-ins until the engine's UI lands on main.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
}

public sealed class RectTransform : Component
{
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Rect rect => new(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in screen pixels (the overlay canvas is unscaled here).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var o = anchoredPosition;
        corners[0] = new Vector3(o.X + r.x, o.Y + r.y, 0);
        corners[1] = new Vector3(o.X + r.x, o.Y + r.y + r.height, 0);
        corners[2] = new Vector3(o.X + r.x + r.width, o.Y + r.y + r.height, 0);
        corners[3] = new Vector3(o.X + r.x + r.width, o.Y + r.y, 0);
    }
}

public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = screenPoint - rect.anchoredPosition;
        return true;
    }

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}

public abstract class Graphic : Behaviour
{
    public Color color = new(1, 1, 1, 1);
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}

public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    float _fill = 1;
    public Type type;
    public FillMethod fillMethod;
    public float fillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
}

public sealed class Text : Graphic
{
    public string text = "";
}

public class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public enum EventTriggerType { PointerDown, PointerUp, Drag, PointerClick }

public sealed class EventTrigger : Behaviour
{
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public Action<PointerEventData>? callback;
    }

    public List<Entry>? triggers;
}
