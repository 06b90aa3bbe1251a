using System.Numerics;
using Content.Garage;
using Engine;
using Ostrova;

namespace Content.Menus;

/// <summary>
/// The garage's customise page over the showroom: the paint and parts selectors on the left, the team picker along
/// the bottom, the car on its stand in view.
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
        // the team picker's strip along the bottom, under the car; it swallows clicks meant for the showroom below
        var team = MenuKit.Box("Team", page.Transform, new Vector2(760, 238), new Vector2(250, -241));
        team.AddComponent<Image>(i => i.Color = Color.Transparent);
        TeamPickerPanel.Build(team.GetComponent<UiRect>()!);
        MenuKit.Button("Done Button", page.Transform, new Vector2(240, 56), new Vector2(-420, -290), "DONE", () => utility.SetFalse(page));
        page.SetActive(false);
        return page;
    }
}
