using Engine;

namespace Ostrova;

/// <summary>Shows the game time since its own start-up as "mm : ss : hh".</summary>
public class Timer : Script
{
    public Label? timerLabel;
    public float timecount;
    public float starttime;
    public int fraction;
    public int minutes;
    public int seconds;

    int _shownMinutes = -1, _shownSeconds = -1, _shownFraction = -1;

    protected override void StartUp() => starttime = Clock.GameTime;

    protected override void EveryFrame()
    {
        float t = Clock.GameTime - starttime;
        timecount = t;
        minutes = (int)System.MathF.Floor(t / 60);
        seconds = (int)System.MathF.Floor(t % 60);
        fraction = (int)System.MathF.Floor(t * 100 % 100);
        if (timerLabel == null) return;
        if (minutes == _shownMinutes && seconds == _shownSeconds && fraction == _shownFraction) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        _shownFraction = fraction;
        timerLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0:00} : {1:00} : {2:00}", minutes, seconds, fraction);
    }
}
