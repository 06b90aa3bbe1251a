using System.Numerics;
using Content.Garage;
using Engine;
using Ostrova;

namespace Content.Menus;

/// <summary>
/// The garage's customise page over the showroom: the paint and parts selectors on the left, the place of the team
/// picker on the right, the car on its stand in view between them.
/// </summary>
public static class CustomisePage
{
    public static Entity Build(Transform showroom, MainUtility utility)
    {
        var page = MenuKit.Fill("Customise", showroom);
        // covers the showroom's side panel, so only the selectors show on the left
        MenuKit.Panel("Backdrop", page.Transform, new Vector2(440, 720), new Vector2(-420, 0), new Color(0.03f, 0.035f, 0.06f, 1f));
        var parts = MenuKit.Box("Paint And Parts", page.Transform, new Vector2(400, 570), new Vector2(-420, 45));
        CustomizePanel.Build(parts.GetComponent<UiRect>()!);
        // the team picker's column: its logos and hue slider are built into this rectangle
        MenuKit.Box("Team", page.Transform, new Vector2(340, 570), new Vector2(450, 45));
        MenuKit.Button("Done Button", page.Transform, new Vector2(240, 56), new Vector2(-420, -290), "DONE", () => utility.SetFalse(page));
        page.SetActive(false);
        return page;
    }
}
