using System.Numerics;
using Engine;
using Ostrova;

namespace Content.Menus;

/// <summary>The race's pause panel: resume, restart, or back to the garage.</summary>
public static class PausePanel
{
    public static Pause_Menu Build()
    {
        // drawn over the race screen and its controls
        var canvas = MenuKit.Canvas("Pause Canvas", drawOrder: 50);
        var modal = MenuKit.Modal("Pause Panel", canvas);
        var panel = MenuKit.Panel("Panel", modal.Transform, new Vector2(460, 420), Vector2.Zero);
        var p = panel.Transform;
        MenuKit.Text("Title", p, new Vector2(400, 60), new Vector2(0, 150), "PAUSED", 40, bold: true, colour: MenuKit.Accent);
        var loading = MenuKit.Text("Loading", p, new Vector2(400, 34), new Vector2(0, -170), "", 24, colour: MenuKit.Quiet);
        var menu = canvas.Entity.AddComponent<Pause_Menu>(m => { m.pauseMenu = modal; m.Loading = loading; });
        MenuKit.Button("Resume Button", p, new Vector2(300, 64), new Vector2(0, 65), "RESUME", menu.Resume);
        MenuKit.Button("Restart Button", p, new Vector2(300, 64), new Vector2(0, -15), "RESTART", menu.Restart, MenuKit.ButtonColour);
        MenuKit.Button("Garage Button", p, new Vector2(300, 64), new Vector2(0, -95), "EXIT TO GARAGE", menu.Exit, MenuKit.ButtonColour);
        modal.SetActive(false);
        return menu;
    }
}
