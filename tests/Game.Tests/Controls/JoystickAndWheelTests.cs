using System;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Controls;

public class JoystickAndWheelTests : ControlsTest
{
    static (Joystick stick, Image bg, Image knob) MakeJoystick(float w = 100, float h = 100)
    {
        var go = new Entity("Joystick");
        var bg = go.AddComponent<Image>();
        bg.Area.SizeDelta = new Vector2(w, h);
        var knob = new Entity("Knob", go.Transform).AddComponent<Image>();
        var stick = go.AddComponent<Joystick>(j => { j.background = bg; j.handle = knob; });
        return (stick, bg, knob);
    }

    /// <summary>The screen point that lies at <paramref name="local"/> from the base's pivot.</summary>
    static Vector2 ScreenAt(Image bg, Vector2 local)
    {
        var corners = new Vector3[4];
        bg.Area.GetWorldCorners(corners);
        var bl = UiSpace.WorldToScreen(corners[0]);
        var tr = UiSpace.WorldToScreen(corners[2]);
        var rect = bg.Area.Rect;
        var scale = new Vector2((tr.X - bl.X) / rect.Width, (tr.Y - bl.Y) / rect.Height);
        var pivot = bl + new Vector2(-rect.X, -rect.Y) * scale;
        return pivot + local * scale;
    }

    [Theory]
    // local point from the pivot, joystick x, handle position (quarter of the base per unit)
    [InlineData(25f, 0f, 0.25f, 6.25f, 0f)]
    [InlineData(-50f, 0f, -0.5f, -12.5f, 0f)]      // the base's edge gives 0.5
    [InlineData(500f, 0f, 1f, 25f, 0f)]            // far outside: length 1, a quarter of the base from rest
    [InlineData(80f, 80f, 0.7071f, 17.68f, 17.68f)]
    [InlineData(0f, 40f, 0f, 0f, 10f)]
    public void Drag_maps_the_finger_into_the_unit_disc_and_moves_the_knob(float lx, float ly, float x, float hx, float hy)
    {
        var (stick, bg, knob) = MakeJoystick();
        stick.OnDrag(Pointer(ScreenAt(bg, new Vector2(lx, ly))));
        Assert.Equal(x, stick.GetHorizontal(0f), 3);
        Assert.Equal(hx, knob.Area.AnchoredPosition.X, 1);
        Assert.Equal(hy, knob.Area.AnchoredPosition.Y, 1);

        stick.OnRelease(Pointer(default));
        Assert.Equal(0f, stick.GetHorizontal(0f));
        Assert.Equal(Vector2.Zero, knob.Area.AnchoredPosition);
    }

    [Fact]
    public void Horizontal_value_has_a_dead_zone_only_when_asked()
    {
        var (stick, bg, _) = MakeJoystick();
        stick.OnPress(Pointer(ScreenAt(bg, new Vector2(10, 0))));
        Assert.Equal(0.1f, stick.GetHorizontal(0f), 4);
        Assert.Equal(0f, stick.GetHorizontal(0.2f));
        Assert.Equal(0.1f, stick.GetHorizontal(0.05f), 4);
    }

    [Fact]
    public void A_collapsed_base_is_ignored_rather_than_dividing_by_zero()
    {
        var (stick, bg, knob) = MakeJoystick(0, 0);
        stick.OnDrag(Pointer(new Vector2(30, 30)));
        Assert.Equal(0f, stick.GetHorizontal(0f));
        Assert.Equal(Vector2.Zero, knob.Area.AnchoredPosition);
    }

    // ---- steering wheel ----

    sealed class Wheel
    {
        public SteeringWheel wheel = null!;
        public Image image = null!;
        public Vector2 centre;
    }

    static Wheel MakeWheel(float? sensitivity)
    {
        if (sensitivity is float s) Prefs.SetFloat("SteeringWheelSens", s);
        var w = new Wheel();
        World.Build(() =>
        {
            var go = new Entity("Wheel");
            w.image = go.AddComponent<Image>();
            w.image.Area.SizeDelta = new Vector2(200, 200);
            w.wheel = go.AddComponent<SteeringWheel>(sw => sw.UI_Element = w.image);
        });
        var corners = new Vector3[4];
        w.image.Area.GetWorldCorners(corners);
        w.centre = (UiSpace.WorldToScreen(corners[0]) + UiSpace.WorldToScreen(corners[2])) / 2;
        return w;
    }

    static PointerEvent At(Vector2 p) => Pointer(p);

    /// <summary>A point at <paramref name="angle"/> degrees clockwise from straight up, <paramref name="radius"/> from the centre.</summary>
    static Vector2 OnCircle(Vector2 centre, float angle, float radius = 80f) =>
        centre + new Vector2(MathF.Sin(angle * Maths.Deg2Rad), MathF.Cos(angle * Maths.Deg2Rad)) * radius;

    [Fact]
    public void Start_up_appends_press_drag_and_release_entries_to_the_event_trigger()
    {
        var w = MakeWheel(250);
        Frame();
        var trigger = w.image.GetComponent<PointerActions>()!;
                Assert.Equal(new[] { PointerAction.PointerDown, PointerAction.Drag, PointerAction.PointerUp },
            trigger.Actions.ConvertAll(e => e.Kind).ToArray());
        Assert.Equal(250f, w.wheel.maximumSteeringAngle);
    }

    [Fact]
    public void Dragging_clockwise_turns_the_wheel_and_the_image_rotates_the_other_way_round()
    {
        var w = MakeWheel(250);
        Frame();
        w.wheel.PressEvent(At(OnCircle(w.centre, 0)));
        w.wheel.DragEvent(At(OnCircle(w.centre, 30)));
        w.wheel.DragEvent(At(OnCircle(w.centre, 90)));
        Assert.Equal(90f, w.wheel.GetAngle(), 2);
        Assert.Equal(90f / 250f, w.wheel.GetClampedValue(), 3);
        Frame();
        Assert.Equal(-90f, RollOf(w.image.Transform), 1);  // positive angle turns clockwise on screen
    }

    [Fact]
    public void A_drag_within_twenty_pixels_of_the_centre_moves_only_the_reference_angle()
    {
        var w = MakeWheel(250);
        Frame();
        w.wheel.PressEvent(At(OnCircle(w.centre, 0)));
        w.wheel.DragEvent(At(OnCircle(w.centre, 90, 15f)));
        Assert.Equal(0f, w.wheel.GetAngle());
        w.wheel.DragEvent(At(OnCircle(w.centre, 120)));
        Assert.Equal(30f, w.wheel.GetAngle(), 2);
    }

    [Fact]
    public void The_wheel_stops_at_its_maximum_and_springs_back_in_one_second_from_200_degrees()
    {
        var w = MakeWheel(200);
        Frame();
        w.wheel.PressEvent(At(OnCircle(w.centre, 0)));
        for (int a = 20; a <= 180; a += 20) w.wheel.DragEvent(At(OnCircle(w.centre, a)));
        // left half: the angle falls again while the wheel keeps turning clockwise
        for (int a = 160; a >= 120; a -= 20) w.wheel.DragEvent(At(OnCircle(w.centre, -a)));
        Assert.Equal(200f, w.wheel.GetAngle(), 2);
        w.wheel.ReleaseEvent(At(OnCircle(w.centre, -120)));
        Frames(30);
        Assert.Equal(100f, w.wheel.GetAngle(), 0);
        Frames(31);
        Assert.Equal(0f, w.wheel.GetAngle());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    public void Without_a_stored_maximum_the_wheel_holds_at_zero(float? sens)
    {
        var w = MakeWheel(sens);
        Frame();
        w.wheel.PressEvent(At(OnCircle(w.centre, 0)));
        w.wheel.DragEvent(At(OnCircle(w.centre, 90)));
        Assert.Equal(0f, w.wheel.GetAngle());
        Assert.Equal(0f, w.wheel.GetClampedValue());
    }
}
