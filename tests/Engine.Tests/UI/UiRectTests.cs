using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class UiRectTests : UiTest
{
    [Fact]
    public void Stretched_anchors_size_the_rectangle_from_its_parent()
    {
        var panel = Centered("Panel", new Vector2(400, 300));
        var inner = Rect("Inner", new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(-20, -10), Vector2.Zero, panel.Transform)
            .GetComponent<UiRect>()!;
        Assert.Equal(new Rect(-190, -70, 380, 140), inner.Rect);
        var c = new Vector3[4];
        inner.GetWorldCorners(c);
        // panel spans 440..840 by 210..510; the inner one fills its lower half less the margins
        Assert.Equal(new Vector3(450 * Scale, 215 * Scale, 0), c[0]);
        Assert.Equal(new Vector3(830 * Scale, 355 * Scale, 0), c[2]);
    }

    [Fact]
    public void A_screen_point_maps_to_local_space_from_the_pivot()
    {
        var pad = Centered("Joystick", new Vector2(200, 200), new Vector2(-400, -200)).GetComponent<UiRect>()!;
        // centre at canvas (240, 160); its right edge is 100 units to the right
        Assert.True(UiSpace.ScreenToLocal(pad, Px(340, 160), out var edge));
        Assert.Equal(100f, edge.X, 3);
        Assert.Equal(0f, edge.Y, 3);
        Assert.Equal(0.5f, edge.X / pad.Rect.Width, 3);
        Assert.True(UiSpace.ScreenToLocal(pad, Px(240, 560), null, out var far));
        Assert.Equal(400f, far.Y, 3); // far outside still maps
    }

    [Fact]
    public void World_corners_convert_to_screen_pixels_without_a_camera()
    {
        var wheel = Centered("Wheel", new Vector2(200, 200), new Vector2(100, 0)).GetComponent<UiRect>()!;
        var c = new Vector3[4];
        wheel.GetWorldCorners(c);
        var a = UiSpace.WorldToScreen(null, c[0]);
        var b = UiSpace.WorldToScreen(null, c[2]);
        Assert.Equal(Px(740, 360), (a + b) / 2);
    }

    [Fact]
    public void A_local_z_rotation_turns_the_rectangle_and_its_hit_area()
    {
        var needle = Centered("Needle", new Vector2(200, 20));
        needle.AddComponent<Image>();
        int clicks = 0;
        needle.AddComponent<Button>().Clicked.AddListener(() => clicks++);
        var rt = needle.GetComponent<UiRect>()!;
        rt.LocalRotation = Maths.Euler(0, 0, -90); // clockwise a quarter turn: now tall and thin

        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(630 * Scale, System.MathF.Min(c[0].X, c[2].X), 2);
        Assert.Equal(460 * Scale, System.MathF.Max(c[0].Y, c[2].Y), 2);
        Click(Px(640, 440));
        Click(Px(720, 360)); // where the unturned needle was
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_rectangle_turned_edge_on_cannot_map_a_point()
    {
        var card = Centered("Card", new Vector2(100, 100)).GetComponent<UiRect>()!;
        card.LocalRotation = Maths.Euler(0, 90, 0);
        Assert.False(UiSpace.ScreenToLocal(card, Px(640, 360), out _));
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        var rt = Centered("Handle", new Vector2(20, 20)).GetComponent<UiRect>()!;
        rt.Transform.LocalPosition = new Vector3(30, -10, 0);
        Assert.Equal(new Vector2(30, -10), rt.AnchoredPosition);
        rt.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(new Vector3(5, 5, 0), rt.Transform.LocalPosition);
    }
}
