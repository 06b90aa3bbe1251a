using System.Numerics;
using Engine;
using Ostrova;

namespace Content;

/// <summary>
/// Reports how the player's race went to the app's <c>--stats</c> file: whether the player took control, how far
/// the car drove, how fast and how far round the track, so a scripted run can be checked from outside the process.
/// </summary>
public sealed class RaceRunStats : Script
{
    InputSystem? _input;
    Transform? _car;
    Car_Position? _progress;
    Vector3 _last, _first;
    double _distance, _topSpeed;
    int _controlFrames;

    protected override void StartUp()
    {
        _input = Scene.FindFirst<InputSystem>();
        RunStats.Set("playerControl", 0);
        RunStats.Set("playerDistance", 0);
        RunStats.Set("playerFromGrid", 0);
        RunStats.Set("playerTopSpeed", 0);
        RunStats.Set("racers", 0);
        RunStats.Set("playerCheckpoint", 0);
        RunStats.Set("playerLap", 0);
    }

    protected override void AfterFrame()
    {
        if (_car == null || !IsAlive(_car))
        {
            var player = Scene.FindTagged("Player");
            if (player == null) return;
            _car = player.Transform;
            _progress = player.GetComponent<Car_Position>();
            _last = _first = _car.Position;
            RunStats.Set("racers", 1 + Scene.FindAllTagged("Racer").Length);
        }
        var pos = _car.Position;
        if (_input != null && _input.canControl)
        {
            _controlFrames++;
            _distance += Vector3.Distance(pos, _last);
            var controller = _car.GetComponent<LumoCarController>();
            if (controller != null && controller.currentSpeed > _topSpeed) _topSpeed = controller.currentSpeed;
            RunStats.Set("playerControl", _controlFrames);
            RunStats.Set("playerDistance", _distance);
            RunStats.Set("playerTopSpeed", _topSpeed);
        }
        if (_progress != null)
        {
            RunStats.Set("playerCheckpoint", _progress.currentCheckpoint);
            RunStats.Set("playerLap", _progress.currentLap);
        }
        // how far the car stands from where it was first seen, over the ground, whoever has control: a car that
        // settles on its springs has not moved
        RunStats.Set("playerFromGrid", Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(_first.X, _first.Z)));
        RunStats.Set("playerX", pos.X);
        RunStats.Set("playerZ", pos.Z);
        _last = pos;
    }
}
