using System;
using Content;
using Content.Garage;
using Engine;
using Ostrova;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The garage's choices as the player sees them in the parts showroom: each one changes the drawn car.</summary>
[Collection("GL")]
public class GaragePartsRenderTests : IDisposable
{
    public GaragePartsRenderTests() => Prefs.Close();

    public void Dispose() => Prefs.Close();

    public static readonly TheoryData<string, int> Choices = new()
    {
        { "paint", 2 }, { "stripe", 2 }, { "neon", 2 }, { "rims", 2 }, { "roof", 2 }, { "spoiler", 2 }, { "item", 1 }, { "height", 0 },
    };

    static void Choose(string what, int id)
    {
        var ui = Scene.FindNamed(CustomizePanel.Name)!;
        switch (what)
        {
            case "paint": ui.GetComponent<Select_CarColor>()!.Select_Color(id); break;
            case "stripe": ui.GetComponent<Ostrova.ColorPicker>()!.SetColor(id); break;
            case "neon": ui.GetComponent<Car_Neon>()!.Select_Neon(id); break;
            case "rims": ui.GetComponent<Car_Ring>()!.Select_Ring(id); break;
            case "roof": ui.GetComponent<Car_Roof>()!.Select_Roof(id); break;
            case "spoiler": ui.GetComponent<Car_Spoiler>()!.Select_Spoiler(id); break;
            case "item": ui.GetComponent<Custume_Item>()!.Select_Item(id); break;
            default: Scene.FindFirst<Suspension_Loader>()!.Select_Suspension(0.08f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_choice_changes_the_car_on_screen(string what, int id)
    {
        using var gl = new GlContext(480, 270);
        GameContent.RegisterAll();
        // the same showroom drawn the same number of frames after loading, once as it is and once with the
        // choice made at creation: every difference between the two is the choice's
        Image Showroom(bool choose)
        {
            Scene.LoadNow(GaragePartsScene.SceneName);
            gl.Frame(1);
            if (choose) Choose(what, id);
            return gl.Frame(20);
        }
        var plain = Showroom(false);
        int still = Changed(plain, Showroom(false));
        Assert.True(still < 20, $"two loads of the showroom differ in {still} pixels");
        Prefs.Close();
        int changed = Changed(plain, Showroom(true));
        Assert.True(changed > 50, $"choosing {what} {id} changed only {changed} pixels of the car");
    }

    /// <summary>Pixels that differ clearly on the left of the screen, where the car stands (the selectors fill the right).</summary>
    static int Changed(Image before, Image after)
    {
        int changed = 0;
        for (int y = 0; y < before.height; y++)
            for (int x = 0; x < before.width * 6 / 10; x++)
            {
                Rgba8 a = before[x, y], b = after[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40) changed++;
            }
        return changed;
    }
}
