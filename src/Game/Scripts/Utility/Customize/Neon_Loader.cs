using Engine;

namespace Ostrova;

/// <summary>The underglow's colour on a car, on the object of its neon projector.</summary>
public class Neon_Loader : Script
{
    public int carID;
    public Color[] neons = System.Array.Empty<Color>();

    string Key => "Car" + carID + "Neon";

    protected override void StartUp()
    {
        if (neons.Length == 0) return;
        Select_Neon(PartVariants.Clamp(Prefs.GetInt(Key), neons.Length));
    }

    public void Select_Neon(int id)
    {
        if (!PartVariants.InRange(id, neons.Length, $"Neon_Loader on '{Entity.Name}'")) return;
        var material = GetComponent<Projector>()?.Material;
        if (material == null) Log.Warning($"Neon_Loader on '{Entity.Name}': no projector material to colour");
        else material.SetColor("_Color", neons[id]);
        Prefs.SetInt(Key, id);
    }
}
