using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>A checkpoint volume: records the checkpoint on the entering car, arms the half-lap gate, counts laps.</summary>
public class Checkpoint_Trigger : Script
{
    public string PlayerTag = "Player";
    public string RacerTag = "Racer";
    public int currentCheckpoint;

    // a car may have missed this many checkpoints (a respawn can set it down past one), never more than a third
    // of the lap, so that a checkpoint behind the car is never taken for one ahead of it
    const int MaxMissed = 2;
    // moving back through a checkpoint faster than this (m/s) is driving the wrong way
    const float WrongWaySpeed = 1;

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
        // going the wrong way must gain nothing: the progress key ranks a car by its checkpoint, so one
        // behind it (the last one, seen backwards from the start line) would put it ahead of the field
        if (!OnTheWayForward(cp, list)) return;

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

    /// <summary>
    /// This checkpoint is the one the car heads for, or lies at most <see cref="MaxMissed"/> beyond it, and the car
    /// is not moving back through it.
    /// </summary>
    bool OnTheWayForward(Car_Position cp, List<Transform> list)
    {
        var body = cp.GetComponent<RigidBody>();
        if (body != null && Vector3.Dot(body.Velocity, Transform.Forward) < -WrongWaySpeed) return false;
        int heading = cp.nextCheckpoint != null ? list.IndexOf(cp.nextCheckpoint) : -1;
        if (heading < 0) return true;
        int n = list.Count;
        int ahead = ((currentCheckpoint - heading) % n + n) % n;
        return ahead <= System.Math.Min(MaxMissed, (n - 1) / 3);
    }
}
