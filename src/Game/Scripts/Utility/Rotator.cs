using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>Spins its object about its own axes.</summary>
public class Rotator : Behaviour
{
    public Vector3 dir;
    public float speed = 100f;

    Transform? target;

    protected override void Start() => target = transform;

    protected override void Update()
    {
        if (target == null || dir == Vector3.Zero) return;
        target.Rotate(dir * speed * Time.deltaTime);
    }
}
