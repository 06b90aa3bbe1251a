using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A screen-space overlay: its children are laid out in reference pixels (<see cref="referenceResolution"/>)
/// scaled to the window, origin bottom-left, and drawn over every camera. Canvases with a higher
/// <see cref="sortingOrder"/> draw on top and get pointer events first. Works at time scale 0.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> _enabled = new();

    public int sortingOrder;
    /// <summary>The size the layout is authored for; the canvas scales it to the window.</summary>
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 scales with the window's width, 1 with its height, between blends the two.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Off: one canvas unit is one window pixel.</summary>
    public bool scaleWithScreenSize = true;

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    RectTransform? _rt;
    public RectTransform rectTransform => _rt ??= GetComponent<RectTransform>()!;

    /// <summary>True unless the canvas sits inside another canvas.</summary>
    public bool isRootCanvas => parentCanvas == null;

    internal Canvas? parentCanvas
    {
        get
        {
            var p = attached ? transform.parent : null;
            return p?.GetComponentInParent<Canvas>();
        }
    }

    /// <summary>The window rectangle in pixels.</summary>
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    internal override void EngineEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
        UISystem.Ensure();
        RefreshRoot();
    }

    internal override void EngineDisable() => _enabled.Remove(this);
    internal override void EngineDestroy() => _enabled.Remove(this);

    static Canvas() => World.Resetting += () => _enabled.Clear();

    /// <summary>Fits a root canvas to the window: size in reference units, centred, scaled.</summary>
    internal void RefreshRoot()
    {
        if (!isRootCanvas)
        {
            rectTransform.ReleaseFromCanvas();
            return;
        }
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float s = 1f;
        if (scaleWithScreenSize && referenceResolution.X > 0 && referenceResolution.Y > 0)
        {
            float lw = MathF.Log2(w / referenceResolution.X), lh = MathF.Log2(h / referenceResolution.Y);
            s = MathF.Pow(2, lw + (lh - lw) * Maths.Clamp01(matchWidthOrHeight));
        }
        scaleFactor = s;
        rectTransform.SetCanvasRect(new Vector2(w / s, h / s));
        var t = transform;
        var pos = new Vector3(w * 0.5f, h * 0.5f, 0);
        if (t.position != pos) t.position = pos;
        var sc = new Vector3(s, s, 1);
        if (t.localScale != sc) t.localScale = sc;
        if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
    }

    internal static void RefreshRootOf(RectTransform rt)
    {
        var c = rt.GetComponent<Canvas>();
        if (c != null && c.attached && c.isRootCanvas) c.RefreshRoot();
    }
}
