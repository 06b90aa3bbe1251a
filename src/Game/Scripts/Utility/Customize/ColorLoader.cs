using Engine;

namespace Ostrova;

/// <summary>The second colour scheme on a car: at start-up paints its material with the stored colour, one of eight.</summary>
public class ColorLoader : Script
{
    public Color[] Colors = System.Array.Empty<Color>();
    public Material? mat;
    /// <summary>Names the car in its key "TruckColor" + CarID.</summary>
    public string CarID = "";

    protected override void StartUp()
    {
        int v = Prefs.GetInt("TruckColor" + CarID);
        // only the eight colours of the scheme; anything else leaves the material as it is
        if (v < 0 || v > 7 || v >= Colors.Length || mat == null) return;
        mat.Color = Colors[v];
    }
}
