using System.Numerics;
using Content.Cars;
using Content.Menus;
using Engine;
using Ostrova;

namespace Content;

/// <summary>
/// The first scene: the title with play, settings and quit, the exit panel on Escape, and the control-scheme screen
/// that play opens, which leads on to the garage.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "MainMenu";

    public static void Build()
    {
        // the team images load from the first menu on, so the garage's picker finds them ready
        TeamTexturesSetup.AddTo();
        var spawn = ShowroomStage.Build(cameraShift: 2.4f);
        var car = CarTemplates.Player[0].Spawn(spawn.Position, spawn.Rotation);
        // a car on show: its driver has no track to follow
        var driver = car.GetComponent<Car_AI>();
        if (driver != null) driver.Enabled = false;

        var canvas = MenuKit.Canvas("Menu Canvas");
        var utility = canvas.Entity.AddComponent<MainUtility>(u =>
            u.clickSound = canvas.Entity.AddComponent<AudioSource>(a => { a.Clip = GameSounds.ButtonClick; a.PlayAtCreation = false; }));
        MenuMusic.Add(canvas.Entity);

        var column = MenuKit.Box("Main Menu", canvas, new Vector2(440, 720), new Vector2(-400, 0));
        column.AddComponent<Image>(i => { i.Color = new Color(0.03f, 0.035f, 0.06f, 0.78f); i.ReceivesPointer = false; });
        var c = column.Transform;
        MenuKit.Text("Title", c, new Vector2(420, 90), new Vector2(0, 230), "RACING", 64, bold: true, colour: MenuKit.Accent);
        MenuKit.Text("Subtitle", c, new Vector2(420, 36), new Vector2(0, 170), "eight cars, four circuits", 24, colour: MenuKit.Quiet);

        var settings = SettingsPanel.Build(canvas);
        var controls = ControlScreen(canvas, utility);
        var loading = MenuKit.LoadingPanel(canvas);
        var menu = column.AddComponent<MainMenu>(m => m.Loading = loading);
        var exit = ExitPanel(canvas, utility, menu);
        utility.exitMenu = exit;
        utility.Loading = loading;

        MenuKit.Button("Play Button", c, new Vector2(320, 68), new Vector2(0, 50), "PLAY", () => { utility.Click_Sound(); utility.SetTrue(controls); }, fontSize: 30);
        MenuKit.Button("Settings Button", c, new Vector2(320, 60), new Vector2(0, -40), "SETTINGS",
            () => { utility.Click_Sound(); utility.SetTrue(settings.Entity.Transform.Parent!.Entity); }, MenuKit.ButtonColour);
        MenuKit.Button("Quit Button", c, new Vector2(320, 60), new Vector2(0, -120), "QUIT", () => { utility.Click_Sound(); utility.SetTrue(exit); }, MenuKit.ButtonColour);
        MenuKit.Text("Hint", c, new Vector2(420, 30), new Vector2(0, -300), "Esc: quit", 22, colour: MenuKit.Quiet);
    }

    /// <summary>The control-scheme screen: which on-screen controls a race shows for touch play.</summary>
    static Entity ControlScreen(Transform canvas, MainUtility utility)
    {
        var modal = MenuKit.Modal("Control Selection", canvas);
        var panel = MenuKit.Panel("Panel", modal.Transform, new Vector2(760, 420), Vector2.Zero);
        var p = panel.Transform;
        var selection = panel.AddComponent<ControllSelection>();
        MenuKit.Text("Title", p, new Vector2(700, 56), new Vector2(0, 160), "CHOOSE YOUR CONTROLS", 34, bold: true, colour: MenuKit.Accent);
        MenuKit.Text("Note", p, new Vector2(700, 34), new Vector2(0, 110), "The on-screen controls of a race, for touch play", 22, colour: MenuKit.Quiet);
        string[] names = SettingsPanel.ControlOptions;
        for (int i = 0; i < names.Length; i++)
        {
            int id = i;
            MenuKit.Button("Control " + i, p, new Vector2(220, 110), new Vector2(-240 + 240 * i, 10), names[i].ToUpperInvariant(), () =>
            {
                utility.Click_Sound();
                selection.SelectControl(id);
                selection.LoadLevel(GarageScene.SceneName);
            }, fontSize: 24);
        }
        MenuKit.Button("Back Button", p, new Vector2(200, 56), new Vector2(0, -150), "BACK", () => selection.SetFalse(modal), MenuKit.ButtonColour);
        modal.SetActive(false);
        return modal;
    }

    /// <summary>The exit panel, opened by quit and by Escape.</summary>
    internal static Entity ExitPanel(Transform canvas, MainUtility utility, MainMenu menu)
    {
        var modal = MenuKit.Modal("Exit Menu", canvas);
        var panel = MenuKit.Panel("Panel", modal.Transform, new Vector2(520, 260), Vector2.Zero);
        var p = panel.Transform;
        MenuKit.Text("Question", p, new Vector2(480, 60), new Vector2(0, 60), "Leave the game?", 34, bold: true);
        MenuKit.Button("Yes Button", p, new Vector2(180, 60), new Vector2(-110, -50), "QUIT", menu.Exit);
        MenuKit.Button("No Button", p, new Vector2(180, 60), new Vector2(110, -50), "STAY", () => utility.SetFalse(modal), MenuKit.ButtonColour);
        modal.SetActive(false);
        return modal;
    }
}
