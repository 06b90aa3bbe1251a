using Engine;

namespace Ostrova;

/// <summary>The variants of a car's extra item, stored under "Car" + carID + itemName.</summary>
public class Custume_Item_Loader : Script
{
    public int carID;
    public string itemName = "Item 0";
    public Entity?[] items = System.Array.Empty<Entity?>();

    string Key => "Car" + carID + itemName;

    protected override void StartUp()
    {
        if (items.Length == 0) return;
        Select_Item(PartVariants.Clamp(Prefs.GetInt(Key), items.Length));
    }

    public void Select_Item(int id)
    {
        if (!PartVariants.InRange(id, items.Length, $"Custume_Item_Loader on '{Entity.Name}'")) return;
        PartVariants.Show(items, id);
        Prefs.SetInt(Key, id);
    }
}
