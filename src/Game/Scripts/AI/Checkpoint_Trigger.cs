using Engine;

namespace Ostrova;

/// <summary>A checkpoint volume: records the checkpoint on the entering car, arms the half-lap gate, counts laps.</summary>
public class Checkpoint_Trigger : Script
{
    public string PlayerTag = "Player";
    public string RacerTag = "Racer";
    public int currentCheckpoint;

    Checkpoint_Manager? _manager;
    Race_Manager? _race;

    protected override void ZoneEntered(Collider col)
    {
        var car = col.Entity;
        bool isPlayer = car.HasTag(PlayerTag);
        if (!isPlayer && !car.HasTag(RacerTag)) return;
        var cp = car.GetComponent<Car_Position>();
        if (cp == null) return;
        if (_manager == null || !IsAlive(_manager)) _manager = GetComponentInAncestors<Checkpoint_Manager>();
        if (_manager == null) return;
        var list = _manager.checkpoints;
        int n = list.Count;
        if (n == 0) return;

        cp.currentCheckpoint = currentCheckpoint;
        if (currentCheckpoint < n - 1) cp.nextCheckpoint = list[currentCheckpoint + 1];
        else if (currentCheckpoint == n - 1) cp.nextCheckpoint = list[0];
        if (currentCheckpoint == n / 2) cp.canPassLap = true;
        if (currentCheckpoint != 0) return;

        if (cp.canPassLap) cp.currentLap += 1;
        if (isPlayer)
        {
            if (_race == null || !IsAlive(_race)) _race = Scene.FindFirst<Race_Manager>();
            if (_race != null && cp.currentLap > _race.totalLaps && !_race.raceFinished) _race.Finish_Race();
        }
        cp.canPassLap = false;
    }
}
