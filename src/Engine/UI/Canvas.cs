using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A screen-space overlay: its children are laid out in reference pixels (<see cref="ReferenceResolution"/>)
/// scaled to the window, origin bottom-left, and drawn over every camera. Canvases with a higher
/// <see cref="DrawOrder"/> draw on top and get pointer events first. Works at time scale 0.
/// </summary>
[Needs(typeof(UiRect))]
public sealed class Canvas : Script
{
    internal static readonly List<Canvas> _enabled = new();

    public int DrawOrder;
    /// <summary>The size the layout is authored for; the canvas scales it to the window.</summary>
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 scales with the window's width, 1 with its height, between blends the two.</summary>
    public float WidthOrHeight = 0.5f;
    /// <summary>Off: one canvas unit is one window pixel.</summary>
    public bool ScaleWithWindow = true;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    UiRect? _rt;
    public UiRect Area => _rt ??= GetComponent<UiRect>()!;

    /// <summary>True unless the canvas sits inside another canvas.</summary>
    public bool IsRoot => parentCanvas == null;

    internal Canvas? parentCanvas
    {
        get
        {
            var p = attached ? Transform.Parent : null;
            return p?.GetComponentInAncestors<Canvas>();
        }
    }

    /// <summary>The window rectangle in pixels.</summary>
    public Rect PixelRect => new(0, 0, Display.Width, Display.Height);

    internal override void EngineEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
        UiSystem.Ensure();
        RefreshRoot();
    }

    internal override void EngineDisable() => _enabled.Remove(this);
    internal override void EngineDestroy() => _enabled.Remove(this);

    static Canvas() => World.Resetting += () => _enabled.Clear();

    /// <summary>Fits a root canvas to the window: size in reference units, centred, scaled.</summary>
    internal void RefreshRoot()
    {
        if (!IsRoot)
        {
            Area.ReleaseFromCanvas();
            return;
        }
        float w = Math.Max(1, Display.Width), h = Math.Max(1, Display.Height);
        float s = 1f;
        if (ScaleWithWindow && ReferenceResolution.X > 0 && ReferenceResolution.Y > 0)
        {
            float lw = MathF.Log2(w / ReferenceResolution.X), lh = MathF.Log2(h / ReferenceResolution.Y);
            s = MathF.Pow(2, lw + (lh - lw) * Maths.Clamp01(WidthOrHeight));
        }
        Scale = s;
        Area.SetCanvasRect(new Vector2(w / s, h / s));
        var t = Transform;
        var pos = new Vector3(w * 0.5f, h * 0.5f, 0);
        if (t.Position != pos) t.Position = pos;
        var sc = new Vector3(s, s, 1);
        if (t.LocalScale != sc) t.LocalScale = sc;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }

    internal static void RefreshRootOf(UiRect rt)
    {
        var c = rt.GetComponent<Canvas>();
        if (c != null && c.attached && c.IsRoot) c.RefreshRoot();
    }
}
