using Engine;

namespace Ostrova;

/// <summary>The spoiler variants of a car: one shown, the others off.</summary>
public class Spoiler_Loader : Script
{
    public int carID;
    public Entity?[] spoilers = System.Array.Empty<Entity?>();

    string Key => "Car" + carID + "Spoiler";

    protected override void StartUp()
    {
        if (spoilers.Length == 0) return;
        Select_Spoiler(PartVariants.Clamp(Prefs.GetInt(Key), spoilers.Length));
    }

    public void Select_Spoiler(int id)
    {
        if (!PartVariants.InRange(id, spoilers.Length, $"Spoiler_Loader on '{Entity.Name}'")) return;
        PartVariants.Show(spoilers, id);
        Prefs.SetInt(Key, id);
    }
}
