using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class PointerTests : UiTest
{
    // a 200x100 button hung from the top-right corner, 20 in from the right and 30 down: it covers
    // x 1060..1260 and y 590..690 in canvas units, that is 1590..1890 by 885..1035 window pixels
    Button TopRightButton(out List<string> clicks)
    {
        var go = Rect("Buy", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -30));
        var b = MakeButton("Buy", go);
        var log = new List<string>();
        b.Clicked.AddListener(() => log.Add("click"));
        clicks = log;
        return b;
    }

    [Theory]
    [InlineData(1591, 886, true)]
    [InlineData(1889, 1034, true)]
    [InlineData(1740, 960, true)]
    [InlineData(1588, 960, false)]
    [InlineData(1892, 960, false)]
    [InlineData(1740, 883, false)]
    [InlineData(1740, 1037, false)]
    public void A_press_hits_a_scaled_anchored_button_only_inside_it(float x, float y, bool hits)
    {
        TopRightButton(out var clicks);
        Click(new Vector2(x, y));
        Assert.Equal(hits ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void The_button_follows_the_window_when_it_is_resized()
    {
        TopRightButton(out var clicks);
        Display.Width = 1280;
        Display.Height = 720; // scale 1: the button now covers 1060..1260 by 590..690 pixels
        Click(new Vector2(1100, 600));
        Click(new Vector2(1740, 960));
        Assert.Single(clicks);
    }

    [Fact]
    public void A_click_counts_only_when_released_over_the_same_button()
    {
        TopRightButton(out var clicks);
        Press(new Vector2(1700, 950));
        MoveTo(new Vector2(100, 100));
        Release(new Vector2(100, 100));
        Assert.Empty(clicks);
        Press(new Vector2(1700, 950));
        MoveTo(new Vector2(1710, 960));
        Release(new Vector2(1710, 960));
        Assert.Single(clicks);
    }

    [Fact]
    public void A_finger_tap_clicks_like_the_mouse()
    {
        TopRightButton(out var clicks);
        Engine.Input.QueueTouch(7, new Vector2(1700, 950), TouchPhase.Began);
        Frame();
        Engine.Input.QueueTouch(7, new Vector2(1702, 951), TouchPhase.Ended);
        Frame();
        Assert.Single(clicks);
    }

    [Fact]
    public void Hidden_panels_and_non_interactable_buttons_take_no_clicks()
    {
        var panel = Centered("Panel", new Vector2(600, 400));
        var b = MakeButton("OK", Centered("OK", new Vector2(200, 80), default, panel.Transform));
        int n = 0;
        b.Clicked.AddListener(() => n++);
        var centre = Px(640, 360);
        panel.SetActive(false);
        Click(centre);
        b.Interactable = false;
        panel.SetActive(true);
        Click(centre);
        Assert.Equal(0, n);
        b.Interactable = true;
        Click(centre);
        Assert.Equal(1, n);
    }

    [Fact]
    public void The_topmost_element_takes_the_press_and_a_higher_canvas_covers_a_lower_one()
    {
        var under = MakeButton("Under", Centered("Under", new Vector2(300, 300)));
        var over = MakeButton("Over", Centered("Over", new Vector2(300, 300)));
        var log = new List<string>();
        under.Clicked.AddListener(() => log.Add("under"));
        over.Clicked.AddListener(() => log.Add("over"));
        Click(Px(640, 360));

        var top = new Entity("Overlay").AddComponent<Canvas>(c => { c.DrawOrder = 10; c.ReferenceResolution = new Vector2(1280, 720); });
        top.Transform.SetParent(null);
        var cover = new Entity("Cover");
        cover.Transform.SetParent(top.Transform, false);
        cover.AddComponent<UiRect>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = Vector2.Zero; });
        var coverButton = cover.AddComponent<Image>();
        cover.AddComponent<Button>().Clicked.AddListener(() => log.Add("overlay"));
        Click(Px(640, 360));
        Assert.Equal(new[] { "over", "overlay" }, log);
    }

    [Fact]
    public void Hold_style_buttons_report_press_every_held_frame_and_release()
    {
        var b = MakeButton("Throttle", Centered("Throttle", new Vector2(100, 100)));
        var log = new List<string>();
        b.Pressed.AddListener(() => log.Add("press"));
        b.Held.AddListener(() => log.Add("hold"));
        b.Released.AddListener(() => log.Add("release"));
        Press(Px(640, 360));
        Frame();
        Frame();
        Release(Px(900, 600)); // released elsewhere: still a release
        Frame();
        Assert.Equal(new[] { "press", "hold", "hold", "hold", "release" }, log);
    }

    [Fact]
    public void The_overlay_keeps_working_while_the_game_is_paused()
    {
        Clock.TimeScale = 0;
        var b = MakeButton("Resume", Centered("Resume", new Vector2(200, 80)));
        int n = 0;
        b.Clicked.AddListener(() => n++);
        Click(Px(640, 360));
        Assert.Equal(1, n);
    }

    [Fact]
    public void Event_trigger_entries_added_at_run_time_get_down_drag_and_up_with_positions()
    {
        var wheel = Centered("Wheel", new Vector2(200, 200));
        wheel.AddComponent<Image>();
        var trigger = wheel.AddComponent<PointerActions>();
        trigger.Actions = null!; // a scene may leave the list unset; it is made on first use
        var log = new List<string>();
        void Add(PointerAction type, string what)
        {
            var e = new PointerActions.Entry { Kind = type };
            e.Handlers.AddListener(d => { var p = (PointerEvent)d; log.Add($"{what} {p.Position.X},{p.Position.Y} d{p.Delta.X}"); });
            trigger.Actions.Add(e);
        }
        Add(PointerAction.PointerDown, "down");
        Add(PointerAction.Drag, "drag");
        Add(PointerAction.PointerUp, "up");

        Press(new Vector2(960, 540));
        MoveTo(new Vector2(990, 540));
        Frame(); // no movement, no drag
        MoveTo(new Vector2(1500, 540)); // drags go on outside the element
        Release(new Vector2(1500, 540));
        Assert.Equal(new[] { "down 960,540 d0", "drag 990,540 d30", "drag 1500,540 d510", "up 1500,540 d0" }, log);
    }

    [Fact]
    public void Hover_and_press_show_on_the_button_and_disabled_dims_it()
    {
        var b = MakeButton("B", Centered("B", new Vector2(200, 100)));
        var img = b.GetComponent<Image>()!;
        MoveTo(new Vector2(10, 10));
        var normal = img.drawColor;
        MoveTo(Px(640, 360));
        var hover = img.drawColor;
        Press(Px(640, 360));
        var pressed = img.drawColor;
        Release(Px(640, 360));
        b.Interactable = false;
        Frame();
        var disabled = img.drawColor;
        Assert.Equal(Color.White, normal);
        Assert.True(hover.R < normal.R && pressed.R < hover.R, $"{normal} {hover} {pressed}");
        Assert.True(disabled.A < 1f);
    }

    [Fact]
    public void A_recorded_click_in_an_input_file_presses_the_button()
    {
        TopRightButton(out var clicks);
        // replay files give positions from the top-left, as on screen: y 1080 - 960 = 120
        var replay = InputReplay.Parse(new[] { "0.05 mouse 1700 120 down", "0.10 mouse 1700 120 up" });
        float t = 0;
        for (int i = 0; i < 12; i++)
        {
            t += Dt;
            replay.Feed(t, Display.Height);
            Frame();
        }
        Assert.Single(clicks);
    }
}
