using System;
using System.Globalization;
using System.Linq;
using Content;
using Engine;
using Ostrova;

// Test helper: runs one race headless on a fixed frame step with a scripted player and prints every car's
// position and rotation after a number of physics steps, as exact float bits, so two runs can be compared.
if (args.Length != 3 || !int.TryParse(args[1], out int seed) || !int.TryParse(args[2], out int steps) || steps < 1)
{
    Console.Error.WriteLine("usage: RaceRecorder SCENE SEED STEPS");
    return 2;
}
const float Frame = 1f / 60f;
Log.ConsoleLevel = LogLevel.Error;
int errors = 0;
Log.Written += (level, _) => { if (level >= LogLevel.Error) errors++; };

World.Reset();
GameRandom.Seed(seed);
Display.Width = 640;
Display.Height = 360;
Graphics.SetDevice(new NullGraphicsDevice(640, 360));
GameContent.RegisterAll();
if (!Scene.Exists(args[0]))
{
    Console.Error.WriteLine($"no scene '{args[0]}'");
    return 2;
}
int taken = 0;
World.PhysicsStep += _ => taken++;
Scene.LoadNow(args[0]);

var manager = Scene.FindFirst<Race_Manager>();
if (manager == null)
{
    Console.Error.WriteLine($"'{args[0]}' is not a race");
    return 2;
}
// the cars come with the manager's start-up, in the first frame
World.Tick(Frame);
int frame = 1;
foreach (var car in manager.carPositions)
    if (car != null) car.Entity.AddComponent<ContactDigest>();
// the player's input: start as soon as the start panel allows, full throttle, and a weave that meets the barriers
bool started = false;
while (taken < steps)
{
    if (!started && manager.canStart)
    {
        Input.QueueKey(Key.F, true);
        Input.QueueKey(Key.W, true);
        started = true;
    }
    else if (frame % 240 == 0) Input.QueueKey(Key.D, true);
    else if (frame % 240 == 90) Input.QueueKey(Key.D, false);
    else if (frame % 240 == 120) Input.QueueKey(Key.A, true);
    else if (frame % 240 == 200) Input.QueueKey(Key.A, false);
    if (started && Input.IsHeld(Key.F)) Input.QueueKey(Key.F, false);
    World.Tick(Frame);
    frame++;
}

var cars = manager.carPositions.Where(c => c != null).Select(c => c!).ToArray();
Console.WriteLine($"steps {taken} frames {frame} started {started} errors {errors}");
Console.WriteLine($"contacts {ContactDigest.Calls} digest {ContactDigest.Hash:X16}");
foreach (var car in cars)
{
    var p = car.Transform.Position;
    var q = car.Transform.Rotation;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{car.RacerID} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)} ({p.X:F3}, {p.Y:F3}, {p.Z:F3})"));
}
return 0;

static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture);
