using System.Numerics;
using Engine;

namespace Content.Tracks;

/// <summary>What a circuit's surroundings are: the start area and scenery built round it.</summary>
public enum Landscape { Meadow, Mill, Airfield, Ridge }

/// <summary>
/// The look of a circuit beyond the road: its landscape, the hills on the horizon, the sky and the sun. The sun
/// stands low enough that it shows in the sky from the chase camera on some straight of every circuit.
/// </summary>
public sealed class TrackTheme
{
    public Landscape landscape;
    public Color skyTop, horizon, sunColor;
    /// <summary>Elevation and heading of the light, degrees (as a rotation: x tilts it down, y turns it).</summary>
    public Vector3 sunAngles;
    /// <summary>The colour of the hills and the highest and lowest tops of the near and the far ring, metres.</summary>
    public Color hills;
    public float nearLow, nearHigh, farLow, farHigh;
    /// <summary>Tops above this height are snow.</summary>
    public float snowLine = float.MaxValue;

    public static readonly TrackTheme Meadow = new()
    {
        landscape = Landscape.Meadow,
        skyTop = new Color(0.22f, 0.46f, 0.86f), horizon = new Color(0.74f, 0.83f, 0.92f), sunColor = new Color(1f, 0.95f, 0.84f),
        sunAngles = new Vector3(32, 235, 0),
        hills = new Color(0.32f, 0.5f, 0.26f), nearLow = 18, nearHigh = 45, farLow = 40, farHigh = 90,
    };

    public static readonly TrackTheme Mill = new()
    {
        landscape = Landscape.Mill,
        skyTop = new Color(0.3f, 0.45f, 0.75f), horizon = new Color(0.93f, 0.8f, 0.62f), sunColor = new Color(1f, 0.84f, 0.62f),
        sunAngles = new Vector3(14, 110, 0),
        hills = new Color(0.2f, 0.34f, 0.18f), nearLow = 30, nearHigh = 70, farLow = 60, farHigh = 130,
    };

    public static readonly TrackTheme Airfield = new()
    {
        landscape = Landscape.Airfield,
        skyTop = new Color(0.16f, 0.4f, 0.85f), horizon = new Color(0.8f, 0.86f, 0.93f), sunColor = new Color(1f, 0.98f, 0.93f),
        sunAngles = new Vector3(26, 120, 0),
        hills = new Color(0.27f, 0.4f, 0.24f), nearLow = 8, nearHigh = 20, farLow = 25, farHigh = 60,
    };

    public static readonly TrackTheme Ridge = new()
    {
        landscape = Landscape.Ridge,
        skyTop = new Color(0.12f, 0.32f, 0.78f), horizon = new Color(0.7f, 0.8f, 0.92f), sunColor = new Color(1f, 0.95f, 0.88f),
        sunAngles = new Vector3(18, 60, 0),
        hills = new Color(0.34f, 0.38f, 0.36f), nearLow = 50, nearHigh = 140, farLow = 160, farHigh = 380, snowLine = 230,
    };

    /// <summary>The theme a circuit's name promises; the meadow for any other.</summary>
    public static TrackTheme For(TrackDesign design) => design.name switch
    {
        "Old Mill Loop" => Mill,
        "Airfield Hairpin" => Airfield,
        "Ridge Pass" => Ridge,
        _ => Meadow,
    };
}
