using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public struct RectOffset
{
    public int left, right, top, bottom;
    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>
/// Places its active children in a row or a column, in sibling order, once a frame before drawing. Children
/// keep their own size unless the group controls it; with force-expand the free space is shared out.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;

    readonly List<RectTransform> _children = new();
    RectTransform? _rt;
    RectTransform rectTransform => _rt ??= GetComponent<RectTransform>()!;

    protected abstract bool vertical { get; }

    internal void Arrange()
    {
        _children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            var rt = c.gameObject.GetComponent<RectTransform>();
            if (rt != null) _children.Add(rt);
        }
        if (_children.Count == 0) return;

        var area = rectTransform.rect;
        float innerW = area.width - padding.horizontal, innerH = area.height - padding.vertical;
        bool v = vertical;
        float mainAvail = v ? innerH : innerW, crossAvail = v ? innerW : innerH;
        bool controlMain = v ? childControlHeight : childControlWidth, controlCross = v ? childControlWidth : childControlHeight;
        bool expandMain = v ? childForceExpandHeight : childForceExpandWidth, expandCross = v ? childForceExpandWidth : childForceExpandHeight;
        int n = _children.Count;

        float used = spacing * (n - 1);
        foreach (var c in _children) used += Along(c, v);
        float extra = Math.Max(0, mainAvail - used);
        float slotExtra = expandMain ? extra / n : 0;

        // alignment along the main axis only matters when the slots do not take all the room
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float mainAlign = v ? row * 0.5f : col * 0.5f;         // 0 start (top or left), 0.5 middle, 1 end
        float crossAlign = v ? col * 0.5f : row * 0.5f;        // 0 left or top
        float pos = expandMain ? 0 : extra * mainAlign;

        foreach (var c in _children)
        {
            float own = Along(c, v);
            float slot = own + slotExtra;
            float size = controlMain ? slot : own;
            float inSlot = (slot - size) * mainAlign;
            float crossOwn = Across(c, v);
            float crossSize = controlCross ? (expandCross ? crossAvail : Math.Min(crossOwn, crossAvail)) : crossOwn;
            float crossPos = (crossAvail - crossSize) * crossAlign;
            if (v) Place(c, padding.left + crossPos, padding.top + pos + inSlot, crossSize, size, area);
            else Place(c, padding.left + pos + inSlot, padding.top + crossPos, size, crossSize, area);
            pos += slot + spacing;
        }
    }

    // a child's own size is what it had when the group first saw it, so controlled sizes never feed back
    static Vector2 Own(RectTransform c) => c._layoutSize ??= c.rect.size;
    static float Along(RectTransform c, bool v) => v ? Own(c).Y : Own(c).X;
    static float Across(RectTransform c, bool v) => v ? Own(c).X : Own(c).Y;

    // x from the left edge, y from the top edge of the group's rectangle
    static void Place(RectTransform c, float x, float y, float w, float h, Rect area)
    {
        var anchor = new Vector2(0, 1);
        if (c.anchorMin != anchor) c.anchorMin = anchor;
        if (c.anchorMax != anchor) c.anchorMax = anchor;
        var size = new Vector2(w, h);
        c.SetLayoutSize(size);
        var p = new Vector2(x + c.pivot.X * w, -(y + (1 - c.pivot.Y) * h));
        if (c.anchoredPosition != p) c.anchoredPosition = p;
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool vertical => false;
}

/// <summary>Children one under the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool vertical => true;
}
