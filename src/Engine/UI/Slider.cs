using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along the
/// slider. Each change made by the pointer is reported once; setting <see cref="Value"/> from code is silent.
/// </summary>
public class Slider : Control, IDragHandler
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _min, _max = 1, _value;
    bool _whole;

    /// <summary>The bar that grows with the value (its anchors are driven).</summary>
    public UiRect? FillRect;
    /// <summary>The knob that sits at the value (its anchors are driven).</summary>
    public UiRect? HandleRect;
    public FillDirection Direction = FillDirection.LeftToRight;
    public readonly UiEvent<float> ValueChanged = new();

    public float MinValue { get => _min; set { _min = value; SetValueWithoutNotify(_value); } }
    public float MaxValue { get => _max; set { _max = value; SetValueWithoutNotify(_value); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; SetValueWithoutNotify(_value); } }

    public float Value
    {
        get => _value;
        set => SetValueWithoutNotify(value);
    }

    public float NormalizedValue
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
        if (changed && notify) ValueChanged.Invoke(v);
    }

    public override void OnPress(PointerEvent eventData)
    {
        base.OnPress(eventData);
        Follow(eventData);
    }

    public void OnDrag(PointerEvent eventData) => Follow(eventData);

    void Follow(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var track = Track();
        if (!UiSpace.ScreenToLocal(track, e.Position, out var local)) return;
        var r = track.Rect;
        bool horizontal = Direction is FillDirection.LeftToRight or FillDirection.RightToLeft;
        float t = horizontal ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0);
        if (Direction is FillDirection.RightToLeft or FillDirection.TopToBottom) t = 1 - t;
        Set(_min + (_max - _min) * Maths.Clamp01(t), true);
    }

    // the area the knob travels in: the handle's parent, else the fill's, else the slider itself
    UiRect Track()
    {
        var p = HandleRect != null && IsAlive(HandleRect) ? HandleRect.parentRect
            : FillRect != null && IsAlive(FillRect) ? FillRect.parentRect : null;
        return p ?? GetComponent<UiRect>()!;
    }

    internal override void UIRefresh()
    {
        float n = Maths.Clamp01(NormalizedValue);
        bool horizontal = Direction is FillDirection.LeftToRight or FillDirection.RightToLeft;
        bool reverse = Direction is FillDirection.RightToLeft or FillDirection.TopToBottom;
        if (FillRect != null && IsAlive(FillRect))
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (horizontal) { if (reverse) min.X = 1 - n; else max.X = n; }
            else { if (reverse) min.Y = 1 - n; else max.Y = n; }
            if (FillRect.AnchorMin != min) FillRect.AnchorMin = min;
            if (FillRect.AnchorMax != max) FillRect.AnchorMax = max;
        }
        if (HandleRect != null && IsAlive(HandleRect))
        {
            float at = reverse ? 1 - n : n;
            Vector2 min = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            Vector2 max = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
            if (HandleRect.AnchorMin != min) HandleRect.AnchorMin = min;
            if (HandleRect.AnchorMax != max) HandleRect.AnchorMax = max;
        }
    }
}
