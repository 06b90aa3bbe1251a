using System;
using Content.Cars;
using Engine;
using Ostrova;

namespace Content.Tracks;

/// <summary>
/// The cars of a race: the vehicle templates with the race parts added (progress tracking with a unique racer
/// name and the place markers). The player's cars follow the stored car index; seven named opponents fill the grid.
/// </summary>
public static class RaceCars
{
    public const string PlayerName = "You";

    /// <summary>
    /// The top speeds each model's opponents draw from, by model index. Through the corner zones the cars run at
    /// the zones' caps, so these draws decide the straights: the weaker engines draw higher so that they make up
    /// out of the corners what the rally car's four driven wheels gain there; the ranges overlap, so with the
    /// redraw every few seconds cars close up and pass one another.
    /// </summary>
    public static readonly (float min, float max)[] OpponentPace =
    {
        (70, 88), // the coupe
        (72, 90), // the hatchback
        (62, 78), // the rally car
        (60, 78), // the sports car
    };

    /// <summary>
    /// The field: coupes, hatchbacks and rally cars. The sports car is left to the player: its engine beats the
    /// corner zones' drag limit (it takes the tight corners near 45 where the others are held to the cap), so no
    /// tuning of the zones or the draws keeps it with the others on the tight circuits.
    /// </summary>
    static readonly (string name, int model, Color paint)[] Opponents =
    {
        ("Mira", 2, new Color(0.1f, 0.55f, 0.25f)),
        ("Bogdan", 0, new Color(0.15f, 0.15f, 0.18f)),
        ("Lena", 1, new Color(0.95f, 0.75f, 0.1f)),
        ("Tomas", 2, new Color(0.12f, 0.35f, 0.75f)),
        ("Vera", 0, new Color(0.85f, 0.85f, 0.88f)),
        ("Oleg", 2, new Color(0.55f, 0.12f, 0.6f)),
        ("Nika", 1, new Color(0.9f, 0.35f, 0.05f)),
    };

    /// <summary>The player's choice of car, by the stored "CarID".</summary>
    public static readonly Template[] Player = Array.ConvertAll(CarTemplates.Models,
        model => new Template("Race " + model.name, () => Dress(CarBuilder.Build(model, true), PlayerName, model)));

    /// <summary>Eight templates for the grid: slot 0 stands for the player's car and is replaced by the director.</summary>
    public static Template?[] Grid()
    {
        var grid = new Template?[1 + Opponents.Length];
        grid[0] = Player[0];
        for (int i = 0; i < Opponents.Length; i++)
        {
            var (name, model, paint) = Opponents[i];
            var look = CarTemplates.Models[model] with { paint = paint };
            grid[i + 1] = new Template("Racer " + name, () => Dress(CarBuilder.Build(look, false), name, look));
        }
        return grid;
    }

    static Entity Dress(Entity car, string racerName, CarModel model)
    {
        var ai = car.GetComponent<Car_AI>();
        // quick hands at the wheel: with the slower stock rates a driver that never lifts sets up a weave at
        // speed that grows until the car spins
        if (ai != null)
        {
            ai.raycastLayers = TrackBuilder.AiRayLayers;
            ai.steerSensibility = 60;
            // shorter feelers: at racing speed the stock ones see the car ahead from 30 m and swerve so hard
            // that the field spins on the straights
            ai.centerSensorLength = 18;
            ai.cornerSensorLength = 12;
        }
        var pace = car.GetComponent<Random_Car_Speed>();
        if (pace != null)
        {
            int index = Array.FindIndex(CarTemplates.Models, m => m.name == model.name);
            (pace.speedMin, pace.speedMax) = OpponentPace[index];
        }
        var vc = car.GetComponent<LumoCarController>();
        if (vc != null) vc.steerSensibility = 30;
        // with the team textures on, the paint slot wears a livery: the player's choice, or one from the opponents' pool
        var shell = TeamTexturesSetup.Downloader != null ? car.Transform.FindChild("Body")?.FindChild("Body shell") : null;
        shell?.Entity.AddComponent<CarMaterialController>(m =>
        {
            m.isPlayer = car.Tag == "Player";
            m.materialIndex = CarBody.PaintSlot;
        });
        var markers = PlaceMarkers.Build(car.Transform, model.rideHeight + model.bodyHeight + model.cabinHeight + 1.2f);
        car.AddComponent<Car_Position>(cp =>
        {
            cp.RacerName = racerName;
            cp.localPositions = markers;
        });
        return car;
    }
}
