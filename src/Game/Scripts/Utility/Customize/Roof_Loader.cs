using Engine;

namespace Ostrova;

/// <summary>The roof variants of a car: one shown, the others off.</summary>
public class Roof_Loader : Script
{
    public int carID;
    public Entity?[] roofs = System.Array.Empty<Entity?>();

    string Key => "Car" + carID + "Roof";

    protected override void StartUp()
    {
        if (roofs.Length == 0) return;
        Select_Roof(PartVariants.Clamp(Prefs.GetInt(Key), roofs.Length));
    }

    public void Select_Roof(int id)
    {
        if (!PartVariants.InRange(id, roofs.Length, $"Roof_Loader on '{Entity.Name}'")) return;
        PartVariants.Show(roofs, id);
        Prefs.SetInt(Key, id);
    }
}
