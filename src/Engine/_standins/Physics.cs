// Stand-in until the physics engine lands on main: rays hit nothing.
using System.Numerics;

namespace Engine;

public sealed class Rigidbody : Component
{
    public Vector3 velocity;
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
}

public struct LayerMask
{
    public int value;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new LayerMask { value = v };
}

public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }
}
