using Engine;

namespace Ostrova;

/// <summary>The main menu's own buttons: load a scene behind the loading panel, quit.</summary>
public class MainMenu : Script
{
    public Entity? Loading;

    public void LoadLevel(string name)
    {
        Loading?.SetActive(true);
        Scene.Load(name);
    }

    public void Exit() => App.Quit();
}
