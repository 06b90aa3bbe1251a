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
        var projector = GetComponent<Projector>();
        var material = projector?.Material;
        if (material == null) Log.Warning($"Neon_Loader on '{Entity.Name}': no projector material to colour");
        else
        {
            material.SetColor("_Color", neons[id]);
            // "off" is a colour that adds no light: the projector would still shade every pixel under the car
            var c = neons[id];
            projector!.Enabled = c.A > 0 && (c.R > 0 || c.G > 0 || c.B > 0);
        }
        Prefs.SetInt(Key, id);
    }
}
