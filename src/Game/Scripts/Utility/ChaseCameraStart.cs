using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>The opening shared by both chase cameras: high above the player's car, looking down at it.</summary>
internal static class ChaseCameraStart
{
    public const float StartHeight = 300f;

    /// <summary>Finds the player's car and places <paramref name="cam"/> above it; null when there is no such car.</summary>
    public static Entity? PlaceAbovePlayer(Transform cam, string who)
    {
        var player = Scene.FindTagged("Player");
        if (player == null)
        {
            Log.Warning($"{who}: no car tagged 'Player' to follow");
            return null;
        }
        var car = player.Transform;
        cam.Position = car.Position + new Vector3(0f, StartHeight, 0f);
        var ai = player.GetComponent<Car_AI>();
        var lookAt = ai != null && EngineObject.IsAlive(ai.rayPosition) ? ai.rayPosition!.Position : car.Position;
        cam.LookAt(lookAt);
        return player;
    }
}
