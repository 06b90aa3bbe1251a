using System.Numerics;

namespace Engine;

/// <summary>Something a canvas draws: an image or a text. It also catches the pointer unless <see cref="ReceivesPointer"/> is off.</summary>
[Needs(typeof(UiRect))]
public abstract class Visual : Script
{
    public Color Color = Color.White;
    /// <summary>Whether the pointer can hit this element (and so the widget it belongs to).</summary>
    public bool ReceivesPointer = true;

    /// <summary>Colour multiplied in by a widget's hover, pressed and disabled states.</summary>
    internal Color stateTint = Color.White;

    UiRect? _rt;
    public UiRect Area => _rt ??= GetComponent<UiRect>()!;

    /// <summary>The nearest canvas above this element, or none.</summary>
    public Canvas? Canvas => attached ? GetComponentInAncestors<Canvas>() : null;

    /// <summary>The colour the element is drawn in this frame.</summary>
    internal Color drawColor => Color * stateTint;

    /// <summary>True when the screen point (window pixels) falls on this element.</summary>
    public bool HitTest(Vector2 screenPoint)
    {
        Area.EnsureLayout();
        return RaycastLaidOut(screenPoint);
    }

    internal virtual bool RaycastLaidOut(Vector2 screenPoint) =>
        UiSpace.MapToLocal(Area, screenPoint, out var local) && Area.Rect.Contains(local);

    /// <summary>The texture the triangles sample; none draws plain colour.</summary>
    internal virtual Texture? mainTexture => null;

    /// <summary>Adds this element's triangles, in its own local space, to the batch.</summary>
    internal abstract void Populate(UiGeometry geometry);

    internal override void EngineAwake() => UiSystem.Ensure();
}
