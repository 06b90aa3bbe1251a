using Engine;

namespace Ostrova;

/// <summary>The five resolution steps, sized from the stored native screen size.</summary>
public static class ResolutionStep
{
    /// <summary>The size of <paramref name="step"/>, or false for a step outside the table.</summary>
    public static bool SizeOf(int step, out int width, out int height)
    {
        int x = Prefs.GetInt("OriginalX"), y = Prefs.GetInt("OriginalY");
        float f;
        switch (step)
        {
            case 0: f = 0.5f; break;
            case 1: f = 0.7f; break;
            case 2: f = 1f; break;
            case 3: f = 1.5f; break;
            case 4: width = 3840; height = 2160; return true;
            default: width = height = 0; return false;
        }
        // single-precision products, truncated to whole pixels
        width = (int)(x * f);
        height = (int)(y * f);
        return true;
    }

    /// <summary>Sets the resolution of <paramref name="step"/>, full screen; other values change nothing.</summary>
    public static void Apply(int step)
    {
        if (!SizeOf(step, out int w, out int h)) return;
        if (w <= 0 || h <= 0)
        {
            // a hand-edited or cleared native size: keep the window as it is rather than ask for nothing
            Log.Warning($"Resolution step {step} skipped: the stored screen size {Prefs.GetInt("OriginalX")}x{Prefs.GetInt("OriginalY")} is not usable");
            return;
        }
        Display.SetSize(w, h, true);
    }
}
