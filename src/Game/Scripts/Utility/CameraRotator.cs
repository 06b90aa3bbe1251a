using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>Orbits its object about the vertical line through <see cref="target"/>.</summary>
public class CameraRotator : Behaviour
{
    public GameObject? target;
    /// <summary>Degrees per second.</summary>
    public float speed = 20f;

    protected override void Start()
    {
        if (target == null) Log.Warning($"CameraRotator on '{name}' has no target and stays still");
    }

    protected override void Update()
    {
        if (!IsAlive(target)) return;
        transform.RotateAround(target!.transform.position, Vector3.UnitY, speed * Time.deltaTime);
    }
}
