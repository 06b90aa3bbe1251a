using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>On-screen virtual joystick: the finger's offset from the base's pivot, inside the unit disc.</summary>
public class Joystick : Script, IDragHandler, IReleaseHandler, IPressHandler
{
    /// <summary>The base; its rectangle sets the input area and the scale.</summary>
    public Image? background;
    /// <summary>The knob moved under the finger.</summary>
    public Image? handle;

    Vector2 position;

    public virtual void OnDrag(PointerEvent eventData)
    {
        if (background == null) return;
        var rt = background.Area;
        if (!UiSpace.ScreenToLocal(rt, eventData.Position, out var local)) return;
        var size = rt.Rect;
        // a collapsed base has no scale to measure against
        if (!(size.Width > 0) || !(size.Height > 0)) return;
        position = new Vector2(local.X / size.Width, local.Y / size.Height);
        if (position.Length() > 1f) position = Vector2.Normalize(position);
        if (handle != null)
            handle.Area.AnchoredPosition = new Vector2(position.X * size.Width / 4f, position.Y * size.Height / 4f);
    }

    public virtual void OnRelease(PointerEvent eventData)
    {
        position = Vector2.Zero;
        if (handle != null) handle.Area.AnchoredPosition = Vector2.Zero;
    }

    public virtual void OnPress(PointerEvent eventData) => OnDrag(eventData);

    /// <summary>The x value, or 0 inside the dead zone (−minValue..minValue).</summary>
    public float GetHorizontal(float minValue) => position.X > minValue || position.X < -minValue ? position.X : 0f;
}
