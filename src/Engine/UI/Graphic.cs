using System.Numerics;

namespace Engine;

/// <summary>Something a canvas draws: an image or a text. It also catches the pointer unless <see cref="raycastTarget"/> is off.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit this element (and so the widget it belongs to).</summary>
    public bool raycastTarget = true;

    /// <summary>Colour multiplied in by a widget's hover, pressed and disabled states.</summary>
    internal Color stateTint = Color.white;

    RectTransform? _rt;
    public RectTransform rectTransform => _rt ??= GetComponent<RectTransform>()!;

    /// <summary>The nearest canvas above this element, or none.</summary>
    public Canvas? canvas => attached ? GetComponentInParent<Canvas>() : null;

    /// <summary>The colour the element is drawn in this frame.</summary>
    internal Color drawColor => color * stateTint;

    /// <summary>True when the screen point (window pixels) falls on this element.</summary>
    public bool Raycast(Vector2 screenPoint)
    {
        rectTransform.EnsureLayout();
        return RaycastLaidOut(screenPoint);
    }

    internal virtual bool RaycastLaidOut(Vector2 screenPoint) =>
        RectTransformUtility.MapToLocal(rectTransform, screenPoint, out var local) && rectTransform.rect.Contains(local);

    /// <summary>The texture the triangles sample; none draws plain colour.</summary>
    internal virtual Texture2D? mainTexture => null;

    /// <summary>Adds this element's triangles, in its own local space, to the batch.</summary>
    internal abstract void Populate(UIGeometry geometry);

    internal override void EngineAwake() => UISystem.Ensure();
}
