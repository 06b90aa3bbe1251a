using System;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>On-screen steering wheel: turns under the finger and springs back on release. Nothing steers by it.</summary>
public class SteeringWheel : Script
{
    /// <summary>The wheel image that receives the pointer events and is rotated.</summary>
    public Visual? UI_Element;
    public float maximumSteeringAngle = 200f;
    /// <summary>Spring-back speed in degrees per second.</summary>
    public float wheelReleasedSpeed = 200f;

    UiRect? rectT;
    Vector2 centerPoint;
    float wheelAngle;
    float wheelPrevAngle;
    bool wheelBeingHeld;
    readonly Vector3[] _corners = new Vector3[4];

    protected override void StartUp()
    {
        maximumSteeringAngle = Prefs.GetFloat("SteeringWheelSens");
        if (UI_Element == null)
        {
            Log.Warning($"SteeringWheel on '{Name}' has no wheel image");
            return;
        }
        rectT = UI_Element.Area;
        InitEventsSystem();
        UpdateRect();
    }

    void InitEventsSystem()
    {
        var go = UI_Element!.Entity;
        var trigger = go.GetComponent<PointerActions>() ?? go.AddComponent<PointerActions>();
        trigger.Actions.Add(Entry(PointerAction.PointerDown, PressEvent));
        trigger.Actions.Add(Entry(PointerAction.Drag, DragEvent));
        trigger.Actions.Add(Entry(PointerAction.PointerUp, ReleaseEvent));
    }

    static PointerActions.Entry Entry(PointerAction type, Action<PointerEventBase> handler)
    {
        var e = new PointerActions.Entry { Kind = type };
        e.Handlers.AddListener(handler);
        return e;
    }

    /// <summary>Centre of the wheel in screen pixels, measured once.</summary>
    public void UpdateRect()
    {
        if (rectT == null) return;
        rectT.GetWorldCorners(_corners);
        var a = UiSpace.WorldToScreen(_corners[0]);
        var c = UiSpace.WorldToScreen(_corners[2]);
        centerPoint = (a + c) * 0.5f;
    }

    float PointerAngle(Vector2 pointer)
    {
        var d = pointer - centerPoint;
        float len = d.Length();
        if (len < Maths.Epsilon) return 0f;
        return MathF.Acos(Maths.Clamp(d.Y / len, -1f, 1f)) * Maths.Rad2Deg;
    }

    public void PressEvent(PointerEventBase eventData)
    {
        if (eventData is not PointerEvent pointer) return;
        wheelBeingHeld = true;
        wheelPrevAngle = PointerAngle(pointer.Position);
    }

    public void DragEvent(PointerEventBase eventData)
    {
        if (eventData is not PointerEvent pointer) return;
        var p = pointer.Position;
        float a = PointerAngle(p);
        // close to the centre the angle jumps about: only the reference follows there
        if (Vector2.Distance(p, centerPoint) > 20f)
        {
            if (p.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        wheelAngle = Maths.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    public void ReleaseEvent(PointerEventBase eventData)
    {
        DragEvent(eventData);
        wheelBeingHeld = false;
    }

    protected override void EveryFrame()
    {
        if (!wheelBeingHeld && !Maths.Approximately(0f, wheelAngle))
        {
            float step = wheelReleasedSpeed * Clock.FrameTime;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle -= MathF.Sign(wheelAngle) * step;
        }
        if (rectT != null) rectT.Transform.LocalRotation = Maths.Euler(0f, 0f, -wheelAngle);
    }

    public float GetAngle() => wheelAngle;

    /// <summary>The angle as a share of full lock, −1..1; 0 when the wheel has no lock at all.</summary>
    public float GetClampedValue() => maximumSteeringAngle == 0f ? 0f : wheelAngle / maximumSteeringAngle;
}
