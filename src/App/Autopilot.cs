using Engine;
using Ostrova;

namespace Racing;

/// <summary>
/// Benchmark affordance: the player's car keeps the computer driver every car is built with, because the
/// player's input never takes it over. The race still starts as usual (F on the start panel).
/// </summary>
internal static class Autopilot
{
    public static void TakeOver()
    {
        // the input system hands the car to the keyboard at its start-up; disabled before that, it never does
        foreach (var input in Scene.FindAll<InputSystem>()) input.Enabled = false;
    }
}
