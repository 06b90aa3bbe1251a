using Engine;

namespace Ostrova;

/// <summary>The garage's buttons of the second colour scheme: store the choice under the showroom car's colour key
/// and paint its material at once.</summary>
public class ColorPicker : Script
{
    /// <summary>The same colours, in the same order, as the cars' <see cref="ColorLoader.Colors"/>.</summary>
    public Color[] Colors = System.Array.Empty<Color>();

    public void SetColor(int id)
    {
        if (!PartVariants.InRange(id, Colors.Length, "ColorPicker")) return;
        var loader = PartVariants.OnPlayer<ColorLoader>("ColorPicker");
        if (loader == null) return;
        Prefs.SetInt("TruckColor" + loader.CarID, id);
        if (loader.mat != null) loader.mat.Color = Colors[id];
    }
}
