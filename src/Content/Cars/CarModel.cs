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
}
