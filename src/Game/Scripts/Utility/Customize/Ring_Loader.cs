using Engine;

namespace Ostrova;

/// <summary>The rim sets of a car: entry i of each wheel's array is rim set i.</summary>
public class Ring_Loader : Script
{
    public int carID;
    public Entity?[] rings_1 = System.Array.Empty<Entity?>();
    public Entity?[] rings_2 = System.Array.Empty<Entity?>();
    public Entity?[] rings_3 = System.Array.Empty<Entity?>();
    public Entity?[] rings_4 = System.Array.Empty<Entity?>();

    string Key => "Car" + carID + "Ring";

    protected override void StartUp()
    {
        if (rings_1.Length == 0) return;
        Select_Ring(PartVariants.Clamp(Prefs.GetInt(Key), rings_1.Length));
    }

    public void Select_Ring(int id)
    {
        if (!PartVariants.InRange(id, rings_1.Length, $"Ring_Loader on '{Entity.Name}'")) return;
        // a wheel with a shorter list than the first keeps what it has beyond its end
        for (int i = 0; i < rings_1.Length; i++)
        {
            Set(rings_1, i, false); Set(rings_2, i, false); Set(rings_3, i, false); Set(rings_4, i, false);
        }
        Set(rings_1, id, true); Set(rings_2, id, true); Set(rings_3, id, true); Set(rings_4, id, true);
        Prefs.SetInt(Key, id);
    }

    static void Set(Entity?[] rims, int i, bool on)
    {
        if (i < rims.Length) rims[i]?.SetActive(on);
    }
}
