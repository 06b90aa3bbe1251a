using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Places its active children in a row or a column, in sibling order, once a frame before drawing. Children
/// keep their own size unless the group controls it; with force-expand the free space is shared out.
/// </summary>
[Needs(typeof(UiRect))]
public abstract class LayoutGroup : Script
{
    public Insets Padding;
    public float Spacing;
    public TextAlign ChildAlignment = TextAlign.UpperLeft;
    public bool ChildControlWidth, ChildControlHeight;
    public bool ChildForceExpandWidth = true, ChildForceExpandHeight = true;

    readonly List<UiRect> _children = new();
    UiRect? _rt;
    UiRect rectTransform => _rt ??= GetComponent<UiRect>()!;

    protected abstract bool IsVertical { get; }

    internal void Arrange()
    {
        _children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.Entity.IsActive) continue;
            var rt = c.Entity.GetComponent<UiRect>();
            if (rt != null) _children.Add(rt);
        }
        if (_children.Count == 0) return;

        var area = rectTransform.Rect;
        float innerW = area.Width - Padding.Horizontal, innerH = area.Height - Padding.Vertical;
        bool v = IsVertical;
        float mainAvail = v ? innerH : innerW, crossAvail = v ? innerW : innerH;
        bool controlMain = v ? ChildControlHeight : ChildControlWidth, controlCross = v ? ChildControlWidth : ChildControlHeight;
        bool expandMain = v ? ChildForceExpandHeight : ChildForceExpandWidth, expandCross = v ? ChildForceExpandWidth : ChildForceExpandHeight;
        int n = _children.Count;

        float used = Spacing * (n - 1);
        foreach (var c in _children) used += Along(c, v);
        float extra = Math.Max(0, mainAvail - used);
        float slotExtra = expandMain ? extra / n : 0;

        // alignment along the main axis only matters when the slots do not take all the room
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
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
            if (v) Place(c, Padding.Left + crossPos, Padding.Top + pos + inSlot, crossSize, size, area);
            else Place(c, Padding.Left + pos + inSlot, Padding.Top + crossPos, size, crossSize, area);
            pos += slot + Spacing;
        }
    }

    // a child's own size is what it had when the group first saw it, so controlled sizes never feed back
    static Vector2 Own(UiRect c) => c._layoutSize ??= c.Rect.Size;
    static float Along(UiRect c, bool v) => v ? Own(c).Y : Own(c).X;
    static float Across(UiRect c, bool v) => v ? Own(c).X : Own(c).Y;

    // x from the left edge, y from the top edge of the group's rectangle
    static void Place(UiRect c, float x, float y, float w, float h, Rect area)
    {
        var anchor = new Vector2(0, 1);
        if (c.AnchorMin != anchor) c.AnchorMin = anchor;
        if (c.AnchorMax != anchor) c.AnchorMax = anchor;
        var size = new Vector2(w, h);
        c.SetLayoutSize(size);
        var p = new Vector2(x + c.Pivot.X * w, -(y + (1 - c.Pivot.Y) * h));
        if (c.AnchoredPosition != p) c.AnchoredPosition = p;
    }
}
