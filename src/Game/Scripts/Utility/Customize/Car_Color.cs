using Engine;

namespace Ostrova;

/// <summary>The car body's paint, first scheme: a table of 8-bit colours, the chosen one stored per car. It paints
/// the shared material, so every body drawn with that material shows the colour.</summary>
public class Car_Color : Script
{
    public int carID;
    /// <summary>Slot of the painted material among the body renderer's shared materials.</summary>
    public int materialIndex;
    /// <summary>The index read at start-up.</summary>
    public int colorID;
    public Rgba8[] colors = System.Array.Empty<Rgba8>();

    string Key => "CarColor" + carID;

    protected override void StartUp()
    {
        colorID = PartVariants.Clamp(Prefs.GetInt(Key), colors.Length);
        Paint(colorID);
    }

    public void Change_Color(int colorID)
    {
        if (!PartVariants.InRange(colorID, colors.Length, $"Car_Color on '{Entity.Name}'")) return;
        Paint(colorID);
        Prefs.SetInt(Key, colorID);
    }

    void Paint(int id)
    {
        if (colors.Length == 0) return;
        var drawer = GetComponent<MeshDrawer>();
        var materials = drawer?.Materials;
        if (materials == null || materialIndex < 0 || materialIndex >= materials.Length || materials[materialIndex] == null)
        {
            Log.Warning($"Car_Color on '{Entity.Name}': no material in slot {materialIndex} to paint");
            return;
        }
        materials[materialIndex]!.Color = colors[id];
    }
}
