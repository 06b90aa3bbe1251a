using Engine;

namespace Ostrova;

/// <summary>The control-scheme screen: stores the chosen scheme and moves on.</summary>
public class ControllSelection : Script
{
    /// <summary>0 on-screen arrow buttons, 1 virtual joystick, 2 device tilt.</summary>
    public void SelectControl(int id) => Prefs.SetInt("ControlType", id);

    public void SetFalse(Entity? target) => target?.SetActive(false);

    public void LoadLevel(string levelName) => Scene.Load(levelName);
}
