using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A choice among <see cref="Options"/>: a click opens the list under the widget (over everything else on its
/// canvas), a click on an option picks it and reports its index, a click elsewhere closes the list.
/// Setting <see cref="Value"/> from code is silent.
/// </summary>
public class Dropdown : Control, IClickHandler
{
    public sealed class Option
    {
        public string Text;
        public Sprite? Image;
        public Option(string text = "", Sprite? image = null) { this.Text = text; this.Image = image; }
    }

    int _value;
    Entity? _blocker, _list;

    public List<Option> Options = new();
    /// <summary>The label showing the chosen option.</summary>
    public Label? CaptionLabel;
    public Image? CaptionImage;
    public readonly UiEvent<int> ValueChanged = new();

    // the open list's look
    public Color ListColor = new(0.12f, 0.13f, 0.16f, 0.97f);
    public Color ItemColor = new(0.2f, 0.22f, 0.27f, 1f);
    public Color SelectedItemColor = new(0.3f, 0.45f, 0.75f, 1f);
    public Color ItemTextColor = Color.White;
    /// <summary>Text size of the options; 0 takes the caption's size.</summary>
    public int ItemFontSize;

    public int Value
    {
        get => _value;
        set => SetValueWithoutNotify(value);
    }

    public bool IsExpanded => _list != null && IsAlive(_list);

    /// <summary>The open list's option objects (for tests and custom looks); empty while closed.</summary>
    public IReadOnlyList<Button> ListItems => _items;
    readonly List<Button> _items = new();

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>Picks an option and, when the choice changes, tells the handlers.</summary>
    public void SetValueAndNotify(int v) => Set(v, true);

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) ValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> labels)
    {
        foreach (var l in labels) Options.Add(new Option(l));
        RefreshShownValue();
    }

    public void AddOptions(List<Option> more)
    {
        Options.AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var o = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionLabel != null && IsAlive(CaptionLabel)) CaptionLabel.Text = o?.Text ?? "";
        if (CaptionImage != null && IsAlive(CaptionImage))
        {
            CaptionImage.Sprite = o?.Image;
            CaptionImage.Enabled = o?.Image != null;
        }
    }

    public void OnClick(PointerEvent eventData)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        var root = RootCanvas();
        if (root == null) { Log.Warning($"Dropdown '{Entity.Name}' is not on a canvas and cannot open"); return; }
        var rootRt = root.Area;
        var corners = new Vector3[4];
        GetComponent<UiRect>()!.GetWorldCorners(corners);
        var bl = ToLocal(root, corners[0]);
        var tr = ToLocal(root, corners[2]);
        float w = tr.X - bl.X, h = tr.Y - bl.Y;
        float listH = h * Options.Count + 4;

        // a see-through cover over the whole canvas: a click outside the list lands on it and closes the list
        _blocker = NewChild("Dropdown Blocker", root.Transform);
        var brt = _blocker.GetComponent<UiRect>()!;
        brt.AnchorMin = Vector2.Zero; brt.AnchorMax = Vector2.One; brt.SizeDelta = Vector2.Zero;
        _blocker.AddComponent<Image>(i => i.Color = Color.Transparent);
        _blocker.AddComponent<Button>().Clicked.AddListener(Hide);

        _list = NewChild("Dropdown List", root.Transform);
        var lrt = _list.GetComponent<UiRect>()!;
        bool below = bl.Y - listH >= rootRt.Rect.YMin || tr.Y + listH > rootRt.Rect.YMax;
        lrt.Pivot = below ? new Vector2(0, 1) : new Vector2(0, 0);
        lrt.SizeDelta = new Vector2(w, listH);
        lrt.AnchoredPosition = below ? new Vector2(bl.X, bl.Y) : new Vector2(bl.X, tr.Y);
        _list.AddComponent<Image>(i => i.Color = ListColor);

        _items.Clear();
        for (int k = 0; k < Options.Count; k++)
        {
            int index = k;
            var item = NewChild($"Item {k}: {Options[k].Text}", _list.Transform);
            var irt = item.GetComponent<UiRect>()!;
            irt.AnchorMin = new Vector2(0, 1); irt.AnchorMax = new Vector2(1, 1);
            irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(-4, h);
            irt.AnchoredPosition = new Vector2(0, -2 - k * h);
            item.AddComponent<Image>(i => i.Color = index == _value ? SelectedItemColor : ItemColor);
            var b = item.AddComponent<Button>();
            b.Clicked.AddListener(() => Select(index));
            _items.Add(b);

            var label = NewChild("Label", item.Transform);
            var trt = label.GetComponent<UiRect>()!;
            trt.AnchorMin = Vector2.Zero; trt.AnchorMax = Vector2.One; trt.SizeDelta = new Vector2(-20, 0);
            label.AddComponent<Label>(t =>
            {
                t.Text = Options[index].Text;
                t.Color = ItemTextColor;
                t.FontSize = ItemFontSize > 0 ? ItemFontSize : CaptionLabel != null ? CaptionLabel.FontSize : 16;
                t.Alignment = TextAlign.MiddleLeft;
                t.ReceivesPointer = false;
            });
        }
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Hide()
    {
        if (_blocker != null) Destroy(_blocker);
        if (_list != null) Destroy(_list);
        _blocker = _list = null;
        _items.Clear();
    }

    void Select(int index)
    {
        Hide();
        SetValueAndNotify(index);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        Hide();
    }

    Canvas? RootCanvas()
    {
        Canvas? c = GetComponentInAncestors<Canvas>();
        while (c != null && !c.IsRoot) c = c.parentCanvas;
        return c;
    }

    static Vector2 ToLocal(Canvas root, Vector3 world)
    {
        var p = root.Transform.PointToLocal(world);
        return new Vector2(p.X, p.Y);
    }

    static Entity NewChild(string name, Transform parent)
    {
        var go = new Entity(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<UiRect>();
        return go;
    }

    internal override void EngineAwake()
    {
        base.EngineAwake();
        RefreshShownValue();
    }
}
