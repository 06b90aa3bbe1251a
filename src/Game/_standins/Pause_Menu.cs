// Stand-in until the pause menu is built: records the request only.
namespace Ostrova;

public class Pause_Menu : Engine.Behaviour
{
    public bool raceIsStarted;
    public int pauseRequests;

    public void Pause() => pauseRequests++;
}
