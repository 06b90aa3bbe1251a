using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class WidgetTests : UiTest
{
    // a 400x40 slider in the middle of the canvas: its track runs from x 440 to 840 canvas units
    Slider MakeSlider(List<float> changes, float min = 0, float max = 1, bool whole = false)
    {
        var go = Centered("Slider", new Vector2(400, 40));
        go.AddComponent<Image>();
        var s = go.AddComponent<Slider>(x => { x.MinValue = min; x.MaxValue = max; x.WholeNumbers = whole; });
        var fill = Rect("Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, go.Transform);
        fill.AddComponent<Image>();
        s.FillRect = fill.GetComponent<UiRect>();
        s.ValueChanged.AddListener(changes.Add);
        return s;
    }

    static Vector2 AlongTrack(float t) => Px(440 + 400 * t, 360);

    [Fact]
    public void Dragging_a_slider_moves_it_and_reports_each_change_once()
    {
        var changes = new List<float>();
        var s = MakeSlider(changes);
        s.Value = 0.5f;
        Press(AlongTrack(0.1f));
        MoveTo(AlongTrack(0.3f));
        MoveTo(AlongTrack(0.3f) + new Vector2(0, 40)); // off the track sideways: same value, nothing reported
        MoveTo(AlongTrack(1.4f));
        MoveTo(AlongTrack(1.8f)); // still clamped at the end
        Release(AlongTrack(1.8f));
        Assert.Equal(3, changes.Count);
        Assert.Equal(0.1f, changes[0], 3);
        Assert.Equal(0.3f, changes[1], 3);
        Assert.Equal(1f, changes[2], 3);
        Assert.Equal(1f, s.Value);
        Frame();
        Assert.Equal(new Vector2(1, 1), s.FillRect!.AnchorMax);
    }

    [Fact]
    public void A_whole_number_slider_reports_only_when_the_number_changes()
    {
        var changes = new List<float>();
        MakeSlider(changes, 0, 10, whole: true);
        Press(AlongTrack(0.31f));
        MoveTo(AlongTrack(0.33f));
        MoveTo(AlongTrack(0.52f));
        Release(AlongTrack(0.52f));
        Assert.Equal(new[] { 3f, 5f }, changes);
    }

    [Fact]
    public void Values_set_from_code_never_fire_unless_asked()
    {
        var changes = new List<float>();
        var s = MakeSlider(changes, 0, 250);
        var toggles = new List<bool>();
        var t = Centered("Toggle", new Vector2(40, 40)).AddComponent<Toggle>();
        t.ValueChanged.AddListener(toggles.Add);
        var picks = new List<int>();
        var d = Centered("Drop", new Vector2(200, 40), new Vector2(0, -100)).AddComponent<Dropdown>();
        d.AddOptions(new List<string> { "Low", "Mid", "High" });
        d.ValueChanged.AddListener(picks.Add);

        s.Value = 120;
        s.SetValueWithoutNotify(200);
        t.IsOn = true;
        t.SetIsOnWithoutNotify(false);
        d.Value = 2;
        d.SetValueWithoutNotify(1);
        Frame();
        Assert.Empty(changes);
        Assert.Empty(toggles);
        Assert.Empty(picks);
        Assert.Equal(200f, s.Value);
        Assert.Equal(1, d.Value);

        s.SetValueAndNotify(50);
        s.SetValueAndNotify(50); // unchanged: no second report
        t.SetIsOnAndNotify(true);
        d.SetValueAndNotify(0);
        Assert.Equal(new[] { 50f }, changes);
        Assert.Equal(new[] { true }, toggles);
        Assert.Equal(new[] { 0 }, picks);
    }

    [Fact]
    public void A_toggle_click_flips_it_shows_the_checkmark_and_reports()
    {
        var go = Centered("Toggle", new Vector2(40, 40));
        go.AddComponent<Image>();
        var check = Centered("Check", new Vector2(30, 30), default, go.Transform).AddComponent<Image>();
        var t = go.AddComponent<Toggle>(x => x.Checkmark = check);
        var seen = new List<bool>();
        t.ValueChanged.AddListener(seen.Add);
        Frame();
        Assert.False(check.Enabled);
        Click(Px(640, 360));
        Assert.True(t.IsOn && check.Enabled);
        Click(Px(640, 360));
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Choosing_from_a_dropdown_reports_the_index_and_shows_the_option()
    {
        var go = Centered("Quality", new Vector2(200, 40));
        go.AddComponent<Image>();
        var caption = Centered("Caption", new Vector2(180, 40), default, go.Transform).AddComponent<Label>();
        var d = go.AddComponent<Dropdown>(x => x.CaptionLabel = caption);
        d.AddOptions(new List<string> { "Half", "0.7", "Native", "1.5x", "4K" });
        d.SetValueWithoutNotify(1);
        var picks = new List<int>();
        d.ValueChanged.AddListener(picks.Add);
        Assert.Equal("0.7", caption.Text);

        Click(Px(640, 360));
        Assert.True(d.IsExpanded);
        Assert.Equal(5, d.ListItems.Count);
        // the list hangs under the widget, one row of its height per option: row 3 ("1.5x") is centred at y 340 - 40*3 - 20
        Click(Px(640, 360 - 20 - 2 - 3 * 40 - 20));
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 3 }, picks);
        Assert.Equal("1.5x", caption.Text);

        Click(Px(640, 360));
        Click(Px(100, 700)); // outside the list: closes it without a choice
        Frame();
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 3 }, picks);
    }

    [Fact]
    public void Layout_groups_line_up_created_buttons_in_order()
    {
        var row = Centered("Teams", new Vector2(600, 100));
        var h = row.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 10; g.ChildForceExpandWidth = false; g.Padding = new Insets(5, 5, 5, 5); });
        var column = Centered("Menu", new Vector2(200, 400), new Vector2(0, -100));
        column.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 4; g.ChildControlWidth = true; g.ChildForceExpandHeight = false; });
        var made = new List<UiRect>();
        for (int i = 0; i < 3; i++)
        {
            made.Add(Centered($"Team {i}", new Vector2(80, 60), default, row.Transform).GetComponent<UiRect>()!);
            Centered($"Item {i}", new Vector2(50, 30), default, column.Transform);
        }
        Frame();
        var corners = new Vector3[4];
        var lefts = new List<float>();
        foreach (var rt in made) { rt.GetWorldCorners(corners); lefts.Add(corners[0].X / Scale); }
        // the row starts 5 in from its left edge (340) and steps by width + spacing
        Assert.Equal(new[] { 345f, 435f, 525f }, lefts.ConvertAll(v => (float)System.Math.Round(v, 2)));
        made[0].GetWorldCorners(corners);
        Assert.Equal(405f, corners[1].Y / Scale, 2); // top-aligned: 5 under the row's top (410)

        var item1 = column.Transform.GetChild(1).GetComponent<UiRect>()!;
        item1.GetWorldCorners(corners);
        Assert.Equal(200f, (corners[2].X - corners[0].X) / Scale, 2); // width controlled by the column
        Assert.Equal(460f - 34f, corners[1].Y / Scale, 2);
    }

    [Fact]
    public void Filled_images_keep_their_amount_within_zero_and_one()
    {
        var img = Centered("Bar", new Vector2(100, 20)).AddComponent<Image>(i => { i.Mode = Image.ImageMode.Filled; i.Fill = Image.FillShape.Horizontal; });
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.2f;
        Assert.Equal(0f, img.FillAmount);
        img.FillAmount = 0.35f;
        Assert.Equal(0.35f, img.FillAmount);
    }

    [Fact]
    public void A_sprite_over_a_whole_texture_measures_in_world_units_around_its_centre()
    {
        var tex = new Texture(256, 128, false);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 256, 128), new Vector2(0.5f, 0.5f), 100);
        Assert.Equal(new Vector3(2.56f, 1.28f, 0), sprite.Bounds.Size);
        Assert.Equal(Vector3.Zero, sprite.Bounds.Center);
        Assert.Throws<System.ArgumentException>(() => Sprite.Create(tex, new Rect(200, 0, 100, 128), new Vector2(0.5f)));
    }
}
