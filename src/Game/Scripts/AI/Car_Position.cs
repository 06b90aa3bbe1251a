using System.Collections;
using System.Globalization;
using Engine;

namespace Ostrova;

/// <summary>A car's race progress: lap, checkpoints, its progress key reports and its floating place marker.</summary>
public class Car_Position : Script
{
    public int RacerID;
    public string RacerName = "";
    public int currentPosition;
    public int currentLap;
    public int currentCheckpoint;
    public float nextCheckpointDistance;
    public bool canPassLap = true;
    public string? totalPoints;
    public Transform? nextCheckpoint;
    public Race_Manager? race_Manager;
    public bool displayPosition;
    public Entity?[] localPositions = System.Array.Empty<Entity?>();
    public float updateInterval = 0.1f;

    // the key keeps five integer digits for the distance term only inside this range
    const float MinDistance = 0.01f, MaxDistance = 89999.99f;

    SecondsWait? _wait;

    protected override void StartUp()
    {
        race_Manager = Scene.FindFirst<Race_Manager>();
        Update_Position(currentPosition);
        RunSequence(Check_Distance());
    }

    /// <summary>Shows the marker of place <paramref name="position"/> (when markers are on) and hides the others.</summary>
    public void Update_Position(int position)
    {
        for (int i = 0; i < localPositions.Length; i++) localPositions[i]?.SetActive(false);
        if (position >= 0 && position < localPositions.Length) localPositions[position]?.SetActive(displayPosition);
    }

    /// <summary>Bound in the scene: re-arms the half-lap gate 20 s later.</summary>
    public void CanPass_Lap() => RunSequence(CanPassLap_Delay());

    IEnumerator CanPassLap_Delay()
    {
        yield return Wait.Seconds(20);
        canPassLap = true;
    }

    IEnumerator Check_Distance()
    {
        while (true)
        {
            if (_wait == null || _wait.Seconds != updateInterval) _wait = Wait.Seconds(updateInterval);
            yield return _wait;
            Report();
        }
    }

    /// <summary>Measures the distance to the next checkpoint and sends the progress key to the director now.</summary>
    public void Report()
    {
        if (nextCheckpoint == null || !IsAlive(nextCheckpoint)) return;
        nextCheckpointDistance = System.Numerics.Vector3.Distance(Transform.Position, nextCheckpoint.Position);
        totalPoints = ProgressKey(currentLap, currentCheckpoint, nextCheckpointDistance);
        race_Manager?.Update_Position(RacerID, totalPoints);
    }

    /// <summary>
    /// Lap (2 digits), checkpoint (3 digits) and 100000 minus the distance (7 significant digits) as one
    /// decimal text, so that sorting the parsed numbers orders the racers. Always written with a '.'.
    /// </summary>
    public static string ProgressKey(int lap, int checkpoint, float distance)
    {
        float d = float.IsNaN(distance) ? MaxDistance : Maths.Clamp(distance, MinDistance, MaxDistance);
        float term = 100000f - d;
        return lap.ToString("00", CultureInfo.InvariantCulture) +
               checkpoint.ToString("000", CultureInfo.InvariantCulture) +
               term.ToString("G7", CultureInfo.InvariantCulture);
    }
}
