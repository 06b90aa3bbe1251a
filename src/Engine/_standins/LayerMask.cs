// Stand-in until the physics engine's LayerMask lands on main.
namespace Engine;

public struct LayerMask
{
    public int value;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new LayerMask { value = v };
    public static int GetMask(params string[] names) => 0;
}
