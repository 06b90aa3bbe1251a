using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>Orbits its object about the vertical line through <see cref="target"/>.</summary>
public class CameraRotator : Script
{
    public Entity? target;
    /// <summary>Degrees per second.</summary>
    public float speed = 20f;

    protected override void StartUp()
    {
        if (target == null) Log.Warning($"CameraRotator on '{Name}' has no target and stays still");
    }

    protected override void EveryFrame()
    {
        if (!IsAlive(target)) return;
        Transform.RotateAround(target!.Transform.Position, Vector3.UnitY, speed * Clock.FrameTime);
    }
}
