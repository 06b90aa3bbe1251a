using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>On-screen virtual joystick: the finger's offset from the base's pivot, inside the unit disc.</summary>
public class Joystick : Behaviour, IDragHandler, IPointerUpHandler, IPointerDownHandler
{
    /// <summary>The base; its rectangle sets the input area and the scale.</summary>
    public Image? background;
    /// <summary>The knob moved under the finger.</summary>
    public Image? handle;

    Vector2 position;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (background == null) return;
        var rt = background.rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.position, out var local)) return;
        var size = rt.rect;
        // a collapsed base has no scale to measure against
        if (!(size.width > 0) || !(size.height > 0)) return;
        position = new Vector2(local.X / size.width, local.Y / size.height);
        if (position.Length() > 1f) position = Vector2.Normalize(position);
        if (handle != null)
            handle.rectTransform.anchoredPosition = new Vector2(position.X * size.width / 4f, position.Y * size.height / 4f);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        position = Vector2.Zero;
        if (handle != null) handle.rectTransform.anchoredPosition = Vector2.Zero;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    /// <summary>The x value, or 0 inside the dead zone (−minValue..minValue).</summary>
    public float GetHorizontal(float minValue) => position.X > minValue || position.X < -minValue ? position.X : 0f;
}
