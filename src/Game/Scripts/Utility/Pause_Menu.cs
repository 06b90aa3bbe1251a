using Engine;

namespace Ostrova;

/// <summary>The race's pause panel; only the flag that allows pausing so far.</summary>
public class Pause_Menu : Behaviour
{
    public bool raceIsStarted;
}
