using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A choice among <see cref="options"/>: a click opens the list under the widget (over everything else on its
/// canvas), a click on an option picks it and reports its index, a click elsewhere closes the list.
/// Setting <see cref="value"/> from code is silent.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text;
        public Sprite? image;
        public OptionData(string text = "", Sprite? image = null) { this.text = text; this.image = image; }
    }

    int _value;
    GameObject? _blocker, _list;

    public List<OptionData> options = new();
    /// <summary>The label showing the chosen option.</summary>
    public Text? captionText;
    public Image? captionImage;
    public readonly UIEvent<int> onValueChanged = new();

    // the open list's look
    public Color listColor = new(0.12f, 0.13f, 0.16f, 0.97f);
    public Color itemColor = new(0.2f, 0.22f, 0.27f, 1f);
    public Color selectedItemColor = new(0.3f, 0.45f, 0.75f, 1f);
    public Color itemTextColor = Color.white;
    /// <summary>Text size of the options; 0 takes the caption's size.</summary>
    public int itemFontSize;

    public int value
    {
        get => _value;
        set => SetValueWithoutNotify(value);
    }

    public bool isExpanded => _list != null && IsAlive(_list);

    /// <summary>The open list's option objects (for tests and custom looks); empty while closed.</summary>
    public IReadOnlyList<Button> listItems => _items;
    readonly List<Button> _items = new();

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>Picks an option and, when the choice changes, tells the handlers.</summary>
    public void SetValueAndNotify(int v) => Set(v, true);

    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> labels)
    {
        foreach (var l in labels) options.Add(new OptionData(l));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var o = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null && IsAlive(captionText)) captionText.text = o?.text ?? "";
        if (captionImage != null && IsAlive(captionImage))
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image != null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !isActiveAndEnabled) return;
        if (isExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled) return;
        var root = RootCanvas();
        if (root == null) { Log.Warning($"Dropdown '{gameObject.name}' is not on a canvas and cannot open"); return; }
        var rootRt = root.rectTransform;
        var corners = new Vector3[4];
        GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var bl = ToLocal(root, corners[0]);
        var tr = ToLocal(root, corners[2]);
        float w = tr.X - bl.X, h = tr.Y - bl.Y;
        float listH = h * options.Count + 4;

        // a see-through cover over the whole canvas: a click outside the list lands on it and closes the list
        _blocker = NewChild("Dropdown Blocker", root.transform);
        var brt = _blocker.GetComponent<RectTransform>()!;
        brt.anchorMin = Vector2.Zero; brt.anchorMax = Vector2.One; brt.sizeDelta = Vector2.Zero;
        _blocker.AddComponent<Image>(i => i.color = Color.clear);
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        _list = NewChild("Dropdown List", root.transform);
        var lrt = _list.GetComponent<RectTransform>()!;
        bool below = bl.Y - listH >= rootRt.rect.yMin || tr.Y + listH > rootRt.rect.yMax;
        lrt.pivot = below ? new Vector2(0, 1) : new Vector2(0, 0);
        lrt.sizeDelta = new Vector2(w, listH);
        lrt.anchoredPosition = below ? new Vector2(bl.X, bl.Y) : new Vector2(bl.X, tr.Y);
        _list.AddComponent<Image>(i => i.color = listColor);

        _items.Clear();
        for (int k = 0; k < options.Count; k++)
        {
            int index = k;
            var item = NewChild($"Item {k}: {options[k].text}", _list.transform);
            var irt = item.GetComponent<RectTransform>()!;
            irt.anchorMin = new Vector2(0, 1); irt.anchorMax = new Vector2(1, 1);
            irt.pivot = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(-4, h);
            irt.anchoredPosition = new Vector2(0, -2 - k * h);
            item.AddComponent<Image>(i => i.color = index == _value ? selectedItemColor : itemColor);
            var b = item.AddComponent<Button>();
            b.onClick.AddListener(() => Select(index));
            _items.Add(b);

            var label = NewChild("Label", item.transform);
            var trt = label.GetComponent<RectTransform>()!;
            trt.anchorMin = Vector2.Zero; trt.anchorMax = Vector2.One; trt.sizeDelta = new Vector2(-20, 0);
            label.AddComponent<Text>(t =>
            {
                t.text = options[index].text;
                t.color = itemTextColor;
                t.fontSize = itemFontSize > 0 ? itemFontSize : captionText != null ? captionText.fontSize : 16;
                t.alignment = TextAnchor.MiddleLeft;
                t.raycastTarget = false;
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
        Canvas? c = GetComponentInParent<Canvas>();
        while (c != null && !c.isRootCanvas) c = c.parentCanvas;
        return c;
    }

    static Vector2 ToLocal(Canvas root, Vector3 world)
    {
        var p = root.transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    static GameObject NewChild(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    internal override void EngineAwake()
    {
        base.EngineAwake();
        RefreshShownValue();
    }
}
