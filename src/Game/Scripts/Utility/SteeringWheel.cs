using System;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>On-screen steering wheel: turns under the finger and springs back on release. Nothing steers by it.</summary>
public class SteeringWheel : Behaviour
{
    /// <summary>The wheel image that receives the pointer events and is rotated.</summary>
    public Graphic? UI_Element;
    public float maximumSteeringAngle = 200f;
    /// <summary>Spring-back speed in degrees per second.</summary>
    public float wheelReleasedSpeed = 200f;

    RectTransform? rectT;
    Vector2 centerPoint;
    float wheelAngle;
    float wheelPrevAngle;
    bool wheelBeingHeld;
    readonly Vector3[] _corners = new Vector3[4];

    protected override void Start()
    {
        maximumSteeringAngle = Prefs.GetFloat("SteeringWheelSens");
        if (UI_Element == null)
        {
            Log.Warning($"SteeringWheel on '{name}' has no wheel image");
            return;
        }
        rectT = UI_Element.rectTransform;
        InitEventsSystem();
        UpdateRect();
    }

    void InitEventsSystem()
    {
        var go = UI_Element!.gameObject;
        var trigger = go.GetComponent<EventTrigger>() ?? go.AddComponent<EventTrigger>();
        trigger.triggers.Add(Entry(EventTriggerType.PointerDown, PressEvent));
        trigger.triggers.Add(Entry(EventTriggerType.Drag, DragEvent));
        trigger.triggers.Add(Entry(EventTriggerType.PointerUp, ReleaseEvent));
    }

    static EventTrigger.Entry Entry(EventTriggerType type, Action<BaseEventData> handler)
    {
        var e = new EventTrigger.Entry { eventID = type };
        e.callback.AddListener(handler);
        return e;
    }

    /// <summary>Centre of the wheel in screen pixels, measured once.</summary>
    public void UpdateRect()
    {
        if (rectT == null) return;
        rectT.GetWorldCorners(_corners);
        var a = RectTransformUtility.WorldToScreenPoint(_corners[0]);
        var c = RectTransformUtility.WorldToScreenPoint(_corners[2]);
        centerPoint = (a + c) * 0.5f;
    }

    float PointerAngle(Vector2 pointer)
    {
        var d = pointer - centerPoint;
        float len = d.Length();
        if (len < Maths.Epsilon) return 0f;
        return MathF.Acos(Maths.Clamp(d.Y / len, -1f, 1f)) * Maths.Rad2Deg;
    }

    public void PressEvent(BaseEventData eventData)
    {
        if (eventData is not PointerEventData pointer) return;
        wheelBeingHeld = true;
        wheelPrevAngle = PointerAngle(pointer.position);
    }

    public void DragEvent(BaseEventData eventData)
    {
        if (eventData is not PointerEventData pointer) return;
        var p = pointer.position;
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

    public void ReleaseEvent(BaseEventData eventData)
    {
        DragEvent(eventData);
        wheelBeingHeld = false;
    }

    protected override void Update()
    {
        if (!wheelBeingHeld && !Maths.Approximately(0f, wheelAngle))
        {
            float step = wheelReleasedSpeed * Time.deltaTime;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle -= MathF.Sign(wheelAngle) * step;
        }
        if (rectT != null) rectT.transform.localRotation = Maths.Euler(0f, 0f, -wheelAngle);
    }

    public float GetAngle() => wheelAngle;

    /// <summary>The angle as a share of full lock, −1..1; 0 when the wheel has no lock at all.</summary>
    public float GetClampedValue() => maximumSteeringAngle == 0f ? 0f : wheelAngle / maximumSteeringAngle;
}
