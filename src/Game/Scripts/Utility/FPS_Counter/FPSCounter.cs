using System;
using System.Globalization;
using Engine;

namespace Ostrova;

/// <summary>The frame-rate readout, shown only when "Show FPS" is on; otherwise it costs nothing per frame.</summary>
public class FPSCounter : Script
{
    public float SmoothSpeed = 1f;
    public float fps;
    public float smoothFps;
    public Label? text;
    public Entity? panel;

    int _shown = int.MinValue;

    protected override void StartUp()
    {
        bool on = Prefs.GetInt("Show FPS") == 3;
        panel?.SetActive(on);
        Enabled = on;
    }

    protected override void EveryFrame()
    {
        float dt = Clock.RealFrameTime;
        // a frame of no measurable length has no rate; the last reading stands
        if (!(dt > 0f)) return;
        fps = 1f / dt;
        if (Clock.SceneTime < 0.1f) smoothFps = fps;
        smoothFps += (fps - smoothFps) * Math.Clamp(dt * SmoothSpeed, 0f, 1f);
        int whole = (int)smoothFps;
        // the text changes only when the number does, so the readout allocates nothing on most frames
        if (whole != _shown && text != null)
        {
            _shown = whole;
            text.Text = whole.ToString(CultureInfo.InvariantCulture) + " fps";
        }
    }
}
