using System;
using Engine;
using Ostrova;

namespace Content.Cars;

/// <summary>
/// The four car models, each as a player template (tagged "Player", with a nitro tank) and a computer template
/// (tagged "Racer", with random nitro and top speed), in the same order.
/// </summary>
public static class CarTemplates
{
    /// <summary>A balanced rear-drive coupe.</summary>
    public static readonly CarModel Vesna = new()
    {
        name = "Vesna",
        paint = new Color(0.75f, 0.08f, 0.06f),
        drive = DriveType.Rear,
        enginePower = 1400f,
        maxSpeed = 88f,
        nextGearSpeed = 140f,
        gearRatio = new[] { 0f, 1f, 0.95f, 0.9f, 0.85f, 0.8f, 0.75f, 0.7f },
        mass = 1250f,
        spoiler = true,
        frontGrip = 1.6f,
        rearGrip = 1.8f,
        sideGrip = 1.3f,
        // a coupe: long bonnet, fastback, no pillar between the side windows
        noseLength = 0.8f,
        noseDrop = 0.14f,
        windscreenRun = 0.75f,
        rearWindowRun = 0.85f,
        bPillar = false,
    };

    /// <summary>A light front-drive hatchback: quick to turn, short-geared, modest top speed.</summary>
    public static readonly CarModel Komar = new()
    {
        name = "Komar",
        paint = new Color(0.95f, 0.75f, 0.1f),
        stripe = new Color(0.1f, 0.1f, 0.1f),
        drive = DriveType.Front,
        enginePower = 1250f,
        maxSpeed = 76f,
        nextGearSpeed = 110f,
        numberOfGears = 6,
        gearRatio = new[] { 0f, 1f, 0.92f, 0.85f, 0.78f, 0.72f, 0.66f },
        mass = 1050f,
        length = 3.8f,
        width = 1.72f,
        cabinLength = 1.9f,
        cabinBack = 0.35f,
        cabinHeight = 0.55f,
        wheelBase = 2.4f,
        wheelRadius = 0.32f,
        maxSteer = 45f,
        frontGrip = 1.8f,
        rearGrip = 1.5f,
        sideGrip = 1.35f,
        // a hatchback: short nose, tall glass, the roof running on to a steep tailgate
        noseLength = 0.45f,
        noseDrop = 0.16f,
        windscreenRun = 0.62f,
        rearWindowRun = 0.22f,
        roofStretch = 0.32f,
        cornerRadius = 0.26f,
        tumblehome = 0.1f,
        tailDrop = 0.02f,
        bPillarAt = -0.28f,
        stripeWidth = 0.22f,
    };

    /// <summary>A heavy all-wheel-drive rally car: every wheel pulls, sure-footed on grass.</summary>
    public static readonly CarModel Medved = new()
    {
        name = "Medved",
        paint = new Color(0.12f, 0.35f, 0.75f),
        drive = DriveType.AllWheels,
        enginePower = 700f,
        maxSpeed = 84f,
        nextGearSpeed = 130f,
        gearRatio = new[] { 0f, 1f, 0.94f, 0.88f, 0.82f, 0.76f, 0.7f, 0.64f },
        mass = 1400f,
        bodyHeight = 0.6f,
        cabinHeight = 0.6f,
        rideHeight = 0.3f,
        wheelRadius = 0.37f,
        rearGrip = 1.6f,
        spoiler = true,
        frontGrip = 1.6f,
        sideGrip = 1.4f,
        // a rally saloon: boxy, squared shoulders, flared arches
        cornerRadius = 0.16f,
        shoulderRound = 0.06f,
        fenderFlare = 0.06f,
        noseDrop = 0.1f,
        windscreenRun = 0.6f,
        rearWindowRun = 0.45f,
        tumblehome = 0.09f,
        bPillarAt = -0.2f,
    };

    /// <summary>A powerful long-geared rear-drive sports car with the highest top speed.</summary>
    public static readonly CarModel Burya = new()
    {
        name = "Burya",
        paint = new Color(0.1f, 0.55f, 0.25f),
        stripe = new Color(0.95f, 0.95f, 0.95f),
        drive = DriveType.Rear,
        enginePower = 1600f,
        brakePower = 2400f,
        maxSpeed = 105f,
        nextGearSpeed = 165f,
        gearRatio = new[] { 0f, 1f, 0.96f, 0.92f, 0.88f, 0.84f, 0.8f, 0.76f },
        mass = 1300f,
        length = 4.4f,
        width = 1.9f,
        bodyHeight = 0.5f,
        cabinHeight = 0.42f,
        cabinLength = 1.8f,
        rideHeight = 0.18f,
        wheelBase = 2.7f,
        wheelRadius = 0.35f,
        frontGrip = 1.6f,
        rearGrip = 2.4f,
        sideGrip = 1.3f,
        // a wedge-nosed sports car: long low bonnet, raked glass, cabin set back
        noseLength = 1.1f,
        noseDrop = 0.2f,
        cornerRadius = 0.36f,
        windscreenRun = 0.95f,
        rearWindowRun = 1f,
        tailDrop = 0.06f,
        tumblehome = 0.18f,
        beltWidth = 0.82f,
        fenderFlare = 0.04f,
        bPillar = false,
    };

    public static readonly CarModel[] Models = { Vesna, Komar, Medved, Burya };

    /// <summary>The player's cars, by car index.</summary>
    public static readonly Template[] Player = Array.ConvertAll(Models, s => new Template("Player " + s.name, () => CarBuilder.Build(s, true)));

    /// <summary>The computer cars, in the same order.</summary>
    public static readonly Template[] Racer = Array.ConvertAll(Models, s => new Template("Racer " + s.name, () => CarBuilder.Build(s, false)));
}
