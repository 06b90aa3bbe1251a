using Engine;

namespace Ostrova;

/// <summary>The race's pause panel: freezes the race and mutes it; resume, restart, or back to the garage.</summary>
public class Pause_Menu : Script
{
    public Entity? pauseMenu;
    public Label? Loading;
    public string GarageScene = "Garage";
    public bool raceIsStarted;

    public void Pause()
    {
        if (!raceIsStarted) return;
        AudioListener.Volume = 0f;
        Clock.TimeScale = 0f;
        pauseMenu?.SetActive(true);
    }

    public void Resume()
    {
        AudioListener.Volume = 1f;
        Clock.TimeScale = RaceSpeed();
        pauseMenu?.SetActive(false);
    }

    public void Restart()
    {
        Leave();
        Scene.Reload();
    }

    public void Exit()
    {
        Leave();
        Scene.Load(GarageScene);
    }

    void Leave()
    {
        AudioListener.Volume = 1f;
        Clock.TimeScale = RaceSpeed();
        if (Loading != null) Loading.Text = "Loading...";
    }

    // a scene without a race director runs at normal speed
    static float RaceSpeed() => Scene.FindFirst<Race_Manager>()?.timeScale ?? 1f;
}
