/*
 * Drives the main menu and garage scenes without a window or mouse: a test registers the game's
 * content, loads a scene by name, runs one frame and then invokes button handlers directly. What a
 * click did is read from Prefs, from which panels are active and from Scene.ActiveName. A frame is
 * run between a click that leaves a scene and the check of the new scene's name.
 */
using Content;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Menus;

/// <summary>The road from the main menu to the garage: its buttons, the control-scheme screen and the scene loads.</summary>
public class MenuFlowTests : MenuTest
{
    static void LoadMainMenu()
    {
        GameContent.RegisterAll();
        Scene.LoadNow(MainMenuScene.SceneName);
        Frame();
    }

    /// <summary>A component anywhere under the menu's canvas, closed panels included.</summary>
    static T InMenu<T>() where T : Component => Scene.FindFirst<MainUtility>()!.Entity.GetComponentInDescendants<T>(true)!;

    /// <summary>
    /// Finds the button by its entity name and raises its event, so no pointer position or hit test
    /// is involved. A renamed button ends the test with a null reference.
    /// </summary>
    static void Click(string button) => Scene.FindNamed(button)!.GetComponent<Button>()!.Clicked.Invoke();

    [Theory]
    [InlineData("Control 0", 0)]
    [InlineData("Control 1", 1)]
    [InlineData("Control 2", 2)]
    public void Play_then_a_control_scheme_stores_the_scheme_and_opens_the_garage(string button, int scheme)
    {
        LoadMainMenu();
        var controls = InMenu<ControllSelection>();
        Assert.False(controls.Entity.IsActiveInTree);
        Click("Play Button");
        Assert.True(controls.Entity.IsActiveInTree);
        Click(button);
        Assert.Equal(scheme, Prefs.GetInt("ControlType"));
        Frame();
        Assert.Equal(GarageScene.SceneName, Scene.ActiveName);
    }

    /// <summary>
    /// Index 7 lies outside the three schemes 0 to 2 and is still stored as 7, so code that reads
    /// ControlType cannot count on a valid range. The settings screen's list does refuse an index
    /// past 2.
    /// </summary>
    [Fact]
    public void The_control_screen_stores_whatever_index_it_is_given()
    {
        LoadMainMenu();
        InMenu<ControllSelection>().SelectControl(7);
        Assert.Equal(7, Prefs.GetInt("ControlType"));
    }

    [Fact]
    public void Settings_and_quit_open_their_panels_and_quitting_asks_the_app_to_stop()
    {
        LoadMainMenu();
        var settings = InMenu<SettingsMenu>();
        Click("Settings Button");
        Assert.True(settings.Entity.IsActiveInTree);
        Click("Quit Button");
        var exit = Scene.FindFirst<MainUtility>()!.exitMenu!;
        Assert.True(exit.IsActive);
        Click("No Button");
        Assert.False(exit.IsActive);

        // The event belongs to App and outlives the test, so the handler is taken off in the
        // finally block even when an assertion fails. A named local function lets += and -= refer
        // to the same handler.
        bool quit = false;
        App.QuitRequested += OnQuit;
        try
        {
            Click("Quit Button");
            Click("Yes Button");
            Assert.True(quit);
        }
        finally { App.QuitRequested -= OnQuit; }
        void OnQuit() => quit = true;
    }

    [Fact]
    public void The_garage_leads_back_to_the_main_menu_behind_the_loading_panel()
    {
        GameContent.RegisterAll();
        Scene.LoadNow(GarageScene.SceneName);
        Frame();
        // Fetched before the click, while the garage is still the active scene.
        var loading = Scene.FindFirst<MainMenu>()!.Loading!;
        Click("Back Button");
        Assert.True(loading.IsActive);
        Frame();
        Assert.Equal(MainMenuScene.SceneName, Scene.ActiveName);
    }

    [Fact]
    public void The_utilitys_small_handlers_show_hide_and_toggle_and_a_click_without_a_sound_does_nothing()
    {
        var target = World.Build(() => new Entity("Target"));
        var u = CreateUtility();
        u.SetFalse(target);
        Assert.False(target.IsActive);
        u.ToggleObject(target);
        Assert.True(target.IsActive);
        u.ToggleObject(target);
        Assert.False(target.IsActive);
        u.SetTrue(target);
        Assert.True(target.IsActive);
        // The last two calls have no assertion: they pass by not throwing, with no sound set up
        // and with a null target.
        u.Click_Sound();
        u.SetTrue(null);
    }
}
