using Engine;

namespace Content.Cars;

/// <summary>The garage's colour tables: the same for every car, so one row of buttons serves them all.</summary>
public static class GarageColors
{
    /// <summary>Body colours after entry 0, which is each car's own factory paint.</summary>
    public static readonly Rgba8[] BodyPaints =
    {
        new(200, 22, 16, 255),   // red
        new(236, 236, 238, 255), // white
        new(22, 22, 26, 255),    // black
        new(162, 166, 174, 255), // silver
        new(22, 72, 190, 255),   // blue
        new(240, 190, 22, 255),  // yellow
        new(26, 140, 62, 255),   // green
        new(240, 110, 16, 255),  // orange
        new(112, 32, 150, 255),  // purple
    };

    /// <summary>A car's body-colour table: its own paint first, then <see cref="BodyPaints"/>.</summary>
    public static Rgba8[] BodyTable(CarModel model)
    {
        var table = new Rgba8[BodyPaints.Length + 1];
        table[0] = model.paint;
        BodyPaints.CopyTo(table, 1);
        return table;
    }

    /// <summary>The eight colours of the stripe and trim scheme; the picker and every car list them in this order.</summary>
    public static readonly Color[] Stripes =
    {
        new(0.95f, 0.95f, 0.95f), new(0.05f, 0.05f, 0.06f), new(0.8f, 0.06f, 0.05f), new(0.95f, 0.75f, 0.08f),
        new(0.08f, 0.3f, 0.8f), new(0.1f, 0.55f, 0.22f), new(0.95f, 0.45f, 0.05f), new(0.62f, 0.64f, 0.68f),
    };

    /// <summary>Underglow colours, bright enough to read on the road (the glow adds light); entry 0 is off.</summary>
    public static readonly Color[] Neons =
    {
        new(0f, 0f, 0f, 0f), new(0.2f, 0.5f, 3f), new(3f, 0.2f, 0.2f), new(0.3f, 3f, 0.5f),
        new(2f, 0.3f, 3f), new(0.2f, 2.5f, 3f), new(3f, 1.2f, 0.1f), new(2f, 2f, 2f),
    };

    /// <summary>The suspension heights the garage offers, in metres from the factory height.</summary>
    public const float LowestRide = -0.04f, HighestRide = 0.08f;
}
