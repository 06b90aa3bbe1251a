/*
 * Tests the garage panel from mouse to store: it loads the parts showroom, clicks where a named
 * widget lies on the screen, then reads the stored choice and the look of the car. Open sets the
 * window size, loads the scene and runs a frame; ScreenRect and CentreOf turn an entity's name
 * into pixels, and Click sends a press and a release. The display size is shared by the whole
 * process, so it is remembered at construction and put back in Dispose.
 */
using System;
using System.Linq;
using System.Numerics;
using Content;
using Content.Garage;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Garage;

/// <summary>The garage's selectors clicked with the mouse in the parts showroom, at full and at half window size.</summary>
public class CustomizePanelTests : VehicleTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so these hold the size from before Open
    /// changes it.
    /// </summary>
    readonly int _w = Display.Width, _h = Display.Height;

    public override void Dispose()
    {
        Display.Width = _w;
        Display.Height = _h;
        base.Dispose();
    }

    /// <summary>
    /// The size is set before the scene loads, so the panel never sees the old one. The frame lets
    /// the scene run once before anything is measured or clicked.
    /// </summary>
    static void Open(int width, int height)
    {
        Display.Width = width;
        Display.Height = height;
        GameContent.RegisterAll();
        Scene.LoadNow(GaragePartsScene.SceneName);
        Frame();
    }

    static (Vector2 min, Vector2 max) ScreenRect(string name)
    {
        var rt = Scene.FindNamed(name)!.GetComponent<UiRect>()!;
        var corners = new Vector3[4];
        // Corners 0 and 2 lie diagonally opposite and serve as the least and greatest point; the
        // size and overlap checks rely on that order.
        rt.GetWorldCorners(corners);
        return (UiSpace.WorldToScreen(corners[0]), UiSpace.WorldToScreen(corners[2]));
    }

    static Vector2 CentreOf(string name)
    {
        var (min, max) = ScreenRect(name);
        return (min + max) / 2;
    }

    static void Click(Vector2 at)
    {
        // Press and release get a frame each, so the panel sees the button go down and come up
        // again over the same spot.
        Input.QueueMouse(at, 0, true); Frame();
        Input.QueueMouse(at, 0, false); Frame();
    }

    /// <summary>
    /// Entity name, store key and expected value. The stripe is stored under the car's text id, the
    /// others under its index, 0.
    /// </summary>
    public static TheoryData<string, string, int> Buttons() => new()
    {
        { "Paint 4", "CarColor0", 4 },
        { "Stripe 5", "TruckColorVesna", 5 },
        { "Neon 2", "Car0Neon", 2 },
        { "Rims DISC", "Car0Ring", 2 },
        { "Roof RACK", "Car0Roof", 1 },
        { "Spoiler WING", "Car0Spoiler", 2 },
        { "Bonnet SCOOP", "Car0Item 0", 1 },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_selector_button_stores_its_choice_for_the_showroom_car(string button, string key, int value)
    {
        Open(1280, 720);
        int before = Prefs.GetInt(key);
        // If the value were there already, the last check would pass even when the click did
        // nothing.
        Assert.NotEqual(value, before);
        Click(CentreOf(button));
        Assert.Equal(value, Prefs.GetInt(key));
    }

    [Fact]
    public void The_buttons_change_what_the_car_shows()
    {
        Open(640, 360);
        var car = Scene.FindTagged("Player")!;
        Click(CentreOf("Roof LIGHTS"));
        Click(CentreOf("Rims MESH"));
        Click(CentreOf("Paint 2"));
        // LIGHTS is roof 2 and MESH is rim set 1; the fourth wheel is looked at to show that the
        // choice went past the first.
        Assert.True(car.GetComponent<Roof_Loader>()!.roofs[2]!.IsActive);
        Assert.True(car.GetComponent<Ring_Loader>()!.rings_4[1]!.IsActive);
        var paint = car.GetComponentInDescendants<Car_Color>()!;
        Assert.Equal((Color)paint.colors[2], paint.GetComponent<MeshDrawer>()!.Materials[0]!.Color);
    }

    [Fact]
    public void The_slider_starts_at_the_stored_height_and_sets_a_new_one()
    {
        // Stored before the scene loads, because the slider takes its starting value from the
        // store.
        Prefs.SetFloat("Car0Suspension", 0.06f);
        Open(1280, 720);
        var slider = Scene.FindFirst<Car_Suspension>()!.suspensionDistance!;
        Assert.Equal(0.06f, slider.Value, 5);
        // Compared exactly: setting the slider up must not write a rounded height back.
        Assert.Equal(0.06f, Prefs.GetFloat("Car0Suspension"));

        // a press a quarter of the way along the track
        var (min, max) = ScreenRect("Ride Height Slider");
        Click(new Vector2(min.X + (max.X - min.X) * 0.25f, (min.Y + max.Y) / 2));
        float expected = slider.MinValue + (slider.MaxValue - slider.MinValue) * 0.25f;
        Assert.Equal(expected, Prefs.GetFloat("Car0Suspension"), 2);
        var body = Scene.FindFirst<Suspension_Loader>()!;
        // Measured from the stored height, not from the expected one, so the two-decimal tolerance
        // above does not loosen this check.
        Assert.Equal(body.originalPosition.Y + Prefs.GetFloat("Car0Suspension"), body.Transform.LocalPosition.Y, 5);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void Every_selector_is_big_enough_to_hit_and_none_overlap(int width, int height)
    {
        Open(width, height);
        var buttons = Scene.FindNamed(CustomizePanel.Name)!.GetComponentsInDescendants<Button>();
        // 38 in all. The count keeps the loops below from passing on a short or empty list.
        Assert.Equal(10 + 8 + 8 + 4 * 3, buttons.Length);
        var rects = buttons.Select(b => ScreenRect(b.Entity.Name)).ToArray();
        // 24 pixels at a height of 720, and so 12 at 360.
        float least = height / 720f * 24f;
        for (int i = 0; i < rects.Length; i++)
        {
            var (min, max) = rects[i];
            Assert.True(max.X - min.X >= least && max.Y - min.Y >= least, $"'{buttons[i].Entity.Name}' is {max - min} px");
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height, $"'{buttons[i].Entity.Name}' leaves the window");
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Two rectangles are apart if one ends before the other begins on either axis.
                // Touching edges count as apart, as with 0..10 and 10..20.
                bool apart = a.max.X <= b.min.X || b.max.X <= a.min.X || a.max.Y <= b.min.Y || b.max.Y <= a.min.Y;
                Assert.True(apart, $"'{buttons[i].Entity.Name}' overlaps '{buttons[j].Entity.Name}'");
            }
        }
    }
}
