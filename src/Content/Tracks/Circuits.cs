using System.Numerics;
using Engine;

namespace Content.Tracks;

/// <summary>The four circuits, by track index.</summary>
public static class Circuits
{
    static Vector3 P(float x, float y, float z) => new(x, y, z);

    /// <summary>Track 0: long flowing sweepers around a meadow, taken near flat out.</summary>
    public static readonly TrackDesign Sweepers = new()
    {
        name = "Birch Meadows",
        points = new[]
        {
            P(0, 0, -100), P(0, 0, 50), P(0, 0, 150), P(30, 0, 260), P(110, 0, 330), P(220, 0, 340), P(320, 0, 290),
            P(375, 0, 200), P(365, 0, 100), P(325, 0, 20), P(335, 0, -80), P(300, 0, -180), P(200, 0, -240),
            P(90, 0, -230), P(20, 0, -180),
        },
        startLine = 100,
        checkpoints = 16,
        // the first bend comes at the end of the longest straight: braking for it starts well before the
        // corner's own zone, or the pack arrives too fast and piles into the outer barrier on the first lap
        speedZones = new[] { new SpeedZone(180, 300, 60, 50), new SpeedZone(900, 970, 45, 40) },
        props = new[] { (1040f, 1f), (560f, -1f), (1300f, 1f) },
        seed = 11,
    };

    /// <summary>Track 1: a tight technical loop of slow corners and a chicane.</summary>
    public static readonly TrackDesign Technical = new()
    {
        name = "Old Mill Loop",
        points = new[]
        {
            P(0, 0, -60), P(0, 0, 80), P(20, 0, 135), P(80, 0, 155), P(150, 0, 140), P(180, 0, 100), P(170, 0, 40),
            P(210, 0, 0), P(260, 0, 10), P(305, 0, -20), P(305, 0, -90), P(250, 0, -140), P(175, 0, -140),
            P(110, 0, -115), P(50, 0, -135),
        },
        startLine = 90,
        checkpoints = 14,
        speedZones = new[] { new SpeedZone(880, 950, 40, 35) },
        props = new[] { (250f, 1f), (540f, -1f), (1020f, 1f) },
        tarmac = new Color(0.26f, 0.25f, 0.25f),
        grass = new Color(0.3f, 0.42f, 0.17f),
        seed = 23,
    };

    /// <summary>Track 2: up over a ridge and down across the river on a bridge, with a second crest.</summary>
    public static readonly TrackDesign Ridge = new()
    {
        name = "Ridge Pass",
        points = new[]
        {
            P(0, 0, -80), P(0, 0, 40), P(0, 3, 120), P(20, 8, 200), P(70, 10, 250), P(150, 8, 270), P(230, 4, 250),
            P(290, 3, 200), P(320, 3, 120), P(300, 6, 40), P(250, 9, -20), P(250, 7, -100), P(210, 3, -170),
            P(130, 1, -200), P(50, 0, -170),
        },
        startLine = 110,
        checkpoints = 15,
        bridges = new[] { new Stretch(600, 665) },
        speedZones = new[] { new SpeedZone(790, 840, 45, 40) },
        props = new[] { (460f, 1f), (960f, -1f) },
        grass = new Color(0.22f, 0.4f, 0.16f),
        seed = 37,
    };

    /// <summary>Track 3: an old runway straight into a hairpin, then a twisty way back.</summary>
    public static readonly TrackDesign Airfield = new()
    {
        name = "Airfield Hairpin",
        points = new[]
        {
            P(0, 0, -150), P(0, 0, 100), P(0, 0, 350), P(0, 0, 470), P(15, 0, 520), P(50, 0, 535), P(85, 0, 520),
            P(100, 0, 470), P(100, 0, 400), P(140, 0, 330), P(220, 0, 300), P(260, 0, 220), P(230, 0, 120),
            P(170, 0, 60), P(160, 0, -40), P(120, 0, -150), P(60, 0, -210), P(15, 0, -200),
        },
        roadWidth = 15,
        startLine = 120,
        checkpoints = 18,
        // the slow zone starts far enough up the runway for a car that never lifts to be down to hairpin speed
        // at the turn-in, and runs through the whole hairpin to its exit
        speedZones = new[] { new SpeedZone(420, 790, 40, 30) },
        props = new[] { (790f, -1f), (1000f, 1f), (1720f, -1f) },
        tarmac = new Color(0.3f, 0.3f, 0.31f),
        grass = new Color(0.33f, 0.45f, 0.2f),
        seed = 41,
    };

    public static readonly TrackDesign[] All = { Sweepers, Technical, Ridge, Airfield };
}
