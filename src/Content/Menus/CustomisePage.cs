using System.Numerics;
using Engine;
using Ostrova;

namespace Content.Menus;

/// <summary>
/// The garage's customise page over the showroom: the paint and parts selectors on the left, the team picker on
/// the right, the car in view between them.
/// </summary>
public static class CustomisePage
{
    /// <summary>Whether the page has anything to show; the showroom hides its button otherwise.</summary>
    public static bool HasPanels => false;

    public static Entity Build(Transform showroom, MainUtility utility)
    {
        var page = MenuKit.Fill("Customise", showroom);
        // the left and right columns leave the car on its stand in view
        var parts = MenuKit.Panel("Paint And Parts", page.Transform, new Vector2(400, 620), new Vector2(-420, 0));
        var teams = MenuKit.Panel("Team", page.Transform, new Vector2(360, 620), new Vector2(440, 0));
        _ = parts;
        _ = teams;
        MenuKit.Button("Done Button", page.Transform, new Vector2(220, 56), new Vector2(0, -310), "DONE", () => utility.SetFalse(page));
        page.SetActive(false);
        return page;
    }
}
