using System.Globalization;
using Engine;

namespace Ostrova;

/// <summary>
/// The menu scenes' utility: resets the game speed and frame-rate cap, writes the first-run defaults, applies the
/// stored resolution step, and carries the small button handlers of the menus.
/// </summary>
public class MainUtility : Script
{
    public int targetFPS = 60;
    public AudioSource? clickSound;
    public Entity? Loading;
    public Entity? exitMenu;
    public int startingScore = 1400;

    /// <summary>Award keys the first-run block seeds; tracks beyond these are seeded with no medal as well.</summary>
    public int trackCount = 4;

    protected override void Created()
    {
        Clock.TimeScale = 1f;
        Prefs.SetInt("Target FPS", targetFPS);
        App.FrameRateCap = targetFPS;

        if (Prefs.GetInt("FirstRun") != 3) WriteFirstRunBlock();

        // steps 3 and 4 only take effect when chosen on the settings screen
        if (Prefs.GetInt("ResQuality") == 0) ResolutionStep.Apply(0);
        else if (Prefs.GetInt("ResQuality") == 1) ResolutionStep.Apply(1);
        else if (Prefs.GetInt("ResQuality") == 2) ResolutionStep.Apply(2);
    }

    void WriteFirstRunBlock()
    {
        Prefs.SetInt("OriginalX", Display.NativeWidth);
        Prefs.SetInt("OriginalY", Display.NativeHeight);
        Prefs.SetInt("ResQuality", 1);
        Prefs.SetInt("Difficulty Level", 0);
        Prefs.SetInt("ControlType", 0);
        Prefs.SetFloat("accelSensibility", 100f);
        Prefs.SetFloat("SteeringWheelSens", 250f);
        Prefs.SetInt("CarColor0", 0);
        Prefs.SetFloat("Music", 0.7f);
        Prefs.SetInt("ShowPositionUI", 3);
        Prefs.SetInt("Car0", 3);
        Prefs.SetInt("Level0", 3);
        // an absent award key would read as gold, so every track starts with no medal
        for (int i = 0; i < System.Math.Max(4, trackCount); i++)
            Prefs.SetInt("Award_Level_" + i.ToString(CultureInfo.InvariantCulture), 3);
        Prefs.SetInt("TotalScores", startingScore);
        Prefs.SetInt("Dynamic Camera", 3);
        Prefs.SetInt("Show FPS", 0);
        Prefs.SetInt("FirstRun", 3);
    }

    protected override void EveryFrame()
    {
        if (Input.WasPressed(Key.Escape))
        {
            if (exitMenu != null && IsAlive(exitMenu)) exitMenu.SetActive(!exitMenu.IsActive);
        }
        // one stray key press must not wipe a player's progress: clearing is a developer key only
        if (App.DebugKeys && Input.WasPressed(Key.H))
        {
            Prefs.DeleteAll();
            Log.Info("Settings and progress cleared (H key)");
        }
    }

    public void Exit() => App.Quit();

    public void SetTrue(Entity? target) => target?.SetActive(true);

    public void SetFalse(Entity? target) => target?.SetActive(false);

    public void ToggleObject(Entity? target)
    {
        if (target != null) target.SetActive(!target.IsActive);
    }

    public void LoadLevel(string name)
    {
        Loading?.SetActive(true);
        Scene.LoadAsync(name);
    }

    public void OpenURL(string val) => App.OpenUrl(val);

    public void Click_Sound()
    {
        if (clickSound != null && IsAlive(clickSound) && clickSound.Clip != null) clickSound.PlayOneShot(clickSound.Clip);
    }
}
