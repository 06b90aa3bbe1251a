using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>
/// The computer driver on every car: follows the waypoint path, swerves from what its four rays see,
/// reverses when stuck against something and respawns at the previous waypoint when stuck for long.
/// </summary>
public class Car_AI : Script
{
    public float steerSensibility = 20;
    public bool canRespawn = true;
    public string pathName = "Path_1";
    public float remainingDistance = 22;
    public Transform? rayPosition;
    public int cornerSensorLength = 20;
    public int cornerSensorAngle = 39;
    public int centerSensorLength = 30;
    public int centerSensorAngle = 13;
    // every layer but the one hidden from rays, where tracks keep their trigger volumes
    public int raycastLayers = Physics.DefaultRayMask;
    public float steerInput_Temp;
    public bool raysHit;
    public bool followWaypoint;
    public bool raceStarted;
    public bool brakeTrigger;
    public int currentWaypoint;
    public int currentLap;
    public Waypoint_System? path;
    public float newSteer;
    public bool centerLeft_Hit, centerRight_Hit, cornerLeft_Hit, cornerRight_Hit;
    public float steerInput_cornerRight, steerInput_centerLeft, steerInput_centerRight, steerInput_cornerLeft;
    public List<Transform> waypoints = new();
    public LumoCarController? vController;
    public bool checkReversing;
    public bool isReversing;
    public float carSpeed;
    public bool canReverseCheck;
    public bool respawnCheck_1, respawnCheck_2, respawnCheck_3, respawnCheck_4;
    public bool respawnCheking;

    const float ReverseSpeed = 10, RespawnSpeed = 7;
    /// <summary>A respawn point is free when no other car is this close (m); a taken one moves back by a car's
    /// length, up to three times.</summary>
    const float RespawnClearance = 5, RespawnStep = 6;
    const int RespawnTries = 3;
    static readonly SecondsWait Wait1 = Wait.Seconds(1), Wait2 = Wait.Seconds(2), Wait3 = Wait.Seconds(3);

    RigidBody? _body;
    Race_Manager? _race;
    SecondsWait? _sampleWait;

    protected override void StartUp()
    {
        var pathObject = Scene.FindNamed(pathName);
        path = pathObject?.GetComponent<Waypoint_System>();
        if (path != null) waypoints = path.waypoints;
        if (path == null || waypoints.Count == 0)
            Log.Warning($"Car_AI on '{Entity.Name}': no waypoints on a path named '{pathName}'; this driver stays idle");

        currentLap = 0;
        var cp = GetComponent<Car_Position>();
        if (cp != null)
        {
            cp.currentLap = 0;
            var manager = Scene.FindFirst<Checkpoint_Manager>();
            if (manager != null && manager.checkpoints.Count > 0)
            {
                cp.nextCheckpoint = manager.checkpoints[0];
                cp.currentCheckpoint = 0;
            }
            else Log.Warning($"Car_AI on '{Entity.Name}': the scene has no checkpoints to head for");
        }
        vController = GetComponent<LumoCarController>();
        _body = GetComponent<RigidBody>();
    }

    protected override void EveryFrame()
    {
        if (!raceStarted || vController == null || waypoints.Count == 0) return;
        if (currentWaypoint >= waypoints.Count) currentWaypoint = 0;

        var w = waypoints[currentWaypoint].Position;
        var local = Transform.PointToLocal(new Vector3(w.X, Transform.Position.Y, w.Z));
        float dist = local.Length();
        // a target on top of the car has no direction: hold the wheel straight rather than steer NaN; one behind
        // the car (after a spin) gets full lock toward it, or the sine would fade to nothing and leave the car
        // driving the wrong way. Once the target is far behind, that full lock holds even while the rays see the
        // barriers: across the road they always do, and steering away from them alone keeps a turned-round car
        // running the wrong way for laps
        bool turnedRound = local.Z < 0 && dist > 3 * remainingDistance;
        if (dist <= 0 || !followWaypoint && !turnedRound) newSteer = 0;
        else if (local.Z >= 0) newSteer = local.X / dist;
        else newSteer = local.X < 0 ? -1 : 1;
        if (dist <= remainingDistance)
        {
            currentWaypoint++;
            if (currentWaypoint >= waypoints.Count) currentWaypoint = 0;
        }

        float target = turnedRound ? newSteer : Maths.Clamp(newSteer + steerInput_Temp, -1, 1);
        float c = vController.steerInput;
        float s = c + (target - c) * Maths.Clamp(Clock.FrameTime * steerSensibility, 0, 1);
        vController.steerInput = isReversing ? -s : s;
        vController.throttleInput = brakeTrigger ? 0 : isReversing ? -1 : 1;
    }

    protected override void EveryStep()
    {
        carSpeed = _body != null ? _body.Velocity.Length() * 3.6f : 0;

        var origin = (rayPosition != null ? rayPosition : Transform).Position;
        var forward = Transform.Forward;
        var up = Transform.Up;
        var root = Transform.Root;

        cornerRight_Hit = Sense(origin, forward, up, cornerSensorAngle, cornerSensorLength, root, out float t);
        steerInput_cornerRight = cornerRight_Hit ? -0.5f + 0.5f * t : 0;
        cornerLeft_Hit = Sense(origin, forward, up, -cornerSensorAngle, cornerSensorLength, root, out t);
        steerInput_cornerLeft = cornerLeft_Hit ? 0.5f - 0.5f * t : 0;
        centerRight_Hit = Sense(origin, forward, up, centerSensorAngle, centerSensorLength, root, out t);
        steerInput_centerRight = centerRight_Hit ? t - 1 : 0;
        centerLeft_Hit = Sense(origin, forward, up, -centerSensorAngle, centerSensorLength, root, out t);
        steerInput_centerLeft = centerLeft_Hit ? 1 - t : 0;

        // something straight ahead: swerve right
        if (centerLeft_Hit && centerRight_Hit) steerInput_centerRight = 1;

        bool any = cornerRight_Hit || cornerLeft_Hit || centerRight_Hit || centerLeft_Hit;
        if (any)
        {
            raysHit = true;
            steerInput_Temp = steerInput_cornerRight + steerInput_cornerLeft + steerInput_centerRight + steerInput_centerLeft;
            followWaypoint = System.MathF.Abs(steerInput_Temp) <= 0.5f;
        }
        else
        {
            raysHit = false;
            steerInput_Temp = 0;
            followWaypoint = true;
        }

        if (canReverseCheck && carSpeed <= ReverseSpeed && any && !checkReversing) RunSequence(Check_Reversing());
        if (canRespawn && canReverseCheck && carSpeed <= RespawnSpeed && !respawnCheking) RunSequence(Check_Respawn());
    }

    bool Sense(Vector3 origin, Vector3 forward, Vector3 up, float angle, float length, Transform root, out float t)
    {
        t = 0;
        if (length <= 0) return false;
        var dir = Vector3.Transform(forward, Maths.AngleAxis(angle, up));
        if (!Physics.RayCast(origin, dir, out var hit, length, raycastLayers, ZoneHits.Collide)) return false;
        var c = hit.Collider;
        if (c == null || c.IsZone || c.Transform.Root == root) return false;
        t = Maths.Clamp(hit.Distance / length, 0, 1);
        return true;
    }

    IEnumerator Check_Reversing()
    {
        checkReversing = true;
        yield return Wait1;
        if (carSpeed <= ReverseSpeed) isReversing = true;
        yield return Wait3;
        isReversing = false;
        yield return Wait2;
        checkReversing = false;
    }

    IEnumerator Check_Respawn()
    {
        respawnCheking = true;
        if (_race == null || !IsAlive(_race)) _race = Scene.FindFirst<Race_Manager>();
        for (int k = 1; k <= 4; k++)
        {
            // one real second per sample at any race speed; a paused game (time scale 0) holds the sample
            float wait = _race != null ? _race.timeScale : 1;
            if (_sampleWait == null || _sampleWait.Seconds != wait) _sampleWait = Wait.Seconds(wait);
            yield return _sampleWait;
            if (carSpeed > RespawnSpeed)
            {
                ClearRespawnSamples();
                yield break;
            }
            switch (k)
            {
                case 1: respawnCheck_1 = true; break;
                case 2: respawnCheck_2 = true; break;
                case 3: respawnCheck_3 = true; break;
                default: respawnCheck_4 = true; break;
            }
        }
        Respawn();
        checkReversing = false;
        isReversing = false;
        ClearRespawnSamples();
    }

    void ClearRespawnSamples()
    {
        respawnCheck_1 = respawnCheck_2 = respawnCheck_3 = respawnCheck_4 = false;
        respawnCheking = false;
    }

    void Respawn()
    {
        if (currentWaypoint < 0 || currentWaypoint >= waypoints.Count || waypoints.Count < 2) return;
        // the path is a loop: before waypoint 0 comes the last one (a car stuck while heading for waypoint 0
        // would otherwise never be put back on the road)
        int previous = currentWaypoint == 0 ? waypoints.Count - 1 : currentWaypoint - 1;
        var from = waypoints[previous].Position;
        var to = waypoints[currentWaypoint].Position;
        var heading = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        var rotation = heading.LengthSquared() > 1e-8f ? Maths.LookRotation(heading) : Transform.Rotation;
        // cars stuck in one pile-up share a previous waypoint: the later ones go a car's length further back each
        // rather than land inside the first, which throws both off the road
        var back = Maths.SafeNormalize(from - to);
        for (int k = 0; k < RespawnTries && SpotTaken(from); k++) from += back * RespawnStep;
        if (_body != null)
        {
            _body.Position = from;
            _body.Rotation = rotation;
        }
        else Transform.SetPositionAndRotation(from, rotation);
    }

    /// <summary>Another car stands within a car's length of <paramref name="spot"/>.</summary>
    bool SpotTaken(Vector3 spot)
    {
        foreach (var other in Scene.FindAll<Car_AI>()) // only when a car respawns
            if (other != this && Vector3.DistanceSquared(other.Transform.Position, spot) < RespawnClearance * RespawnClearance)
                return true;
        return false;
    }
}
