using Engine;
using Ostrova;

namespace Content.Cars;

/// <summary>How one car model looks and drives; the builder turns it into a car template.</summary>
public sealed record CarModel
{
    public required string name { get; init; }
    public required Color paint { get; init; }
    public Color stripe { get; init; } = Color.White;

    // ---- drive ----
    public DriveType drive { get; init; } = DriveType.Rear;
    public float enginePower { get; init; } = 2000f;
    public float brakePower { get; init; } = 2000f;
    public float maxSpeed { get; init; } = 74f;
    public float nextGearSpeed { get; init; } = 150f;
    public int numberOfGears { get; init; } = 7;
    /// <summary>Ratio of gear g at index g + 1.</summary>
    public required float[] gearRatio { get; init; }
    public float maxSteer { get; init; } = 43f;
    public float mass { get; init; } = 1200f;

    // ---- tyres: start-up stiffness of the curves the drive model reads ----
    public float frontGrip { get; init; } = 1f;
    public float rearGrip { get; init; } = 1f;
    public float sideGrip { get; init; } = 1f;

    // ---- shape, metres ----
    public float length { get; init; } = 4.2f;
    public float width { get; init; } = 1.8f;
    public float bodyHeight { get; init; } = 0.55f;
    public float cabinHeight { get; init; } = 0.5f;
    public float cabinLength { get; init; } = 2f;
    /// <summary>Cabin centre behind the body centre.</summary>
    public float cabinBack { get; init; } = 0.25f;
    public float wheelRadius { get; init; } = 0.34f;
    public float wheelBase { get; init; } = 2.6f;
    public float rideHeight { get; init; } = 0.22f;
    public bool spoiler { get; init; }

    // ---- body styling, metres unless said ----
    /// <summary>Plan-view rounding of the four corners.</summary>
    public float cornerRadius { get; init; } = 0.3f;
    /// <summary>How far the body swells out over each wheel.</summary>
    public float fenderFlare { get; init; } = 0.02f;
    public float noseLength { get; init; } = 0.6f;
    /// <summary>How far the bonnet's front edge sits below the body top.</summary>
    public float noseDrop { get; init; } = 0.12f;
    public float tailLength { get; init; } = 0.3f;
    /// <summary>How much narrower each side of the tail is than the body behind the rear arches.</summary>
    public float tailTaper { get; init; } = 0.18f;
    /// <summary>How far the floor rises from the rear axle to the tail, opening the view of the rear tyres.</summary>
    public float diffuserLift { get; init; } = 0.17f;
    public float tailDrop { get; init; } = 0.04f;
    /// <summary>Length along the car that the windscreen and the rear window slope over.</summary>
    public float windscreenRun { get; init; } = 0.7f;
    public float rearWindowRun { get; init; } = 0.6f;
    /// <summary>How far the roof runs on behind the cabin (a hatchback's).</summary>
    public float roofStretch { get; init; }
    public float shoulderRound { get; init; } = 0.1f;
    /// <summary>Half-width of the cabin's base as a share of the body's.</summary>
    public float beltWidth { get; init; } = 0.86f;
    /// <summary>How far the side glass leans in from bottom to top.</summary>
    public float tumblehome { get; init; } = 0.14f;
    public float stripeWidth { get; init; } = 0.32f;
    /// <summary>A pillar between the front and rear side windows, at this position along the car.</summary>
    public bool bPillar { get; init; } = true;
    public float bPillarAt { get; init; } = -0.15f;
}
