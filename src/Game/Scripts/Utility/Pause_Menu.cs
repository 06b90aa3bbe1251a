using Engine;

namespace Ostrova;

/// <summary>The race's pause panel; only the flag that allows pausing and the pause request so far.</summary>
public class Pause_Menu : Script
{
    public bool raceIsStarted;

    /// <summary>The panel that resumes the race comes with the menus; until then pausing would freeze the race for good.</summary>
    public void Pause()
    {
        if (!raceIsStarted) return;
        Log.Info("Pause requested: the pause panel is not part of this build yet");
    }
}
