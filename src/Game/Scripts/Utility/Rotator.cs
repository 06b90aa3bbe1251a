using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>Spins its object about its own axes.</summary>
public class Rotator : Script
{
    public Vector3 dir;
    public float speed = 100f;

    Transform? target;

    protected override void StartUp() => target = Transform;

    protected override void EveryFrame()
    {
        if (target == null || dir == Vector3.Zero) return;
        target.Rotate(dir * speed * Clock.FrameTime);
    }
}
