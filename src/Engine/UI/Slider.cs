using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by pressing or dragging along the
/// slider. Each change made by the pointer is reported once; setting <see cref="value"/> from code is silent.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _min, _max = 1, _value;
    bool _whole;

    /// <summary>The bar that grows with the value (its anchors are driven).</summary>
    public RectTransform? fillRect;
    /// <summary>The knob that sits at the value (its anchors are driven).</summary>
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public readonly UIEvent<float> onValueChanged = new();

    public float minValue { get => _min; set { _min = value; SetValueWithoutNotify(_value); } }
    public float maxValue { get => _max; set { _max = value; SetValueWithoutNotify(_value); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; SetValueWithoutNotify(_value); } }

    public float value
    {
        get => _value;
        set => SetValueWithoutNotify(value);
    }

    public float normalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-12f ? 0 : (_value - _min) / (_max - _min);
        set => SetValueWithoutNotify(_min + (_max - _min) * Maths.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>Sets the value and, when it changes, tells the handlers.</summary>
    public void SetValueAndNotify(float v) => Set(v, true);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UIRefresh();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Follow(eventData);
    }

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    void Follow(PointerEventData e)
    {
        if (!interactable || !isActiveAndEnabled) return;
        var track = Track();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, out var local)) return;
        var r = track.rect;
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        float t = horizontal ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0) : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0);
        if (direction is Direction.RightToLeft or Direction.TopToBottom) t = 1 - t;
        Set(_min + (_max - _min) * Maths.Clamp01(t), true);
    }

    // the area the knob travels in: the handle's parent, else the fill's, else the slider itself
    RectTransform Track()
    {
        var p = handleRect != null && IsAlive(handleRect) ? handleRect.parentRect
            : fillRect != null && IsAlive(fillRect) ? fillRect.parentRect : null;
        return p ?? GetComponent<RectTransform>()!;
    }

    internal override void UIRefresh()
    {
        float n = Maths.Clamp01(normalizedValue);
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        if (fillRect != null && IsAlive(fillRect))
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (horizontal) { if (reverse) min.X = 1 - n; else max.X = n; }
            else { if (reverse) min.Y = 1 - n; else max.Y = n; }
            if (fillRect.anchorMin != min) fillRect.anchorMin = min;
            if (fillRect.anchorMax != max) fillRect.anchorMax = max;
        }
        if (handleRect != null && IsAlive(handleRect))
        {
            float at = reverse ? 1 - n : n;
            Vector2 min = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            Vector2 max = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
            if (handleRect.anchorMin != min) handleRect.anchorMin = min;
            if (handleRect.anchorMax != max) handleRect.anchorMax = max;
        }
    }
}
