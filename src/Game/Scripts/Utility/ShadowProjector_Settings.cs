using Engine;

namespace Ostrova;

/// <summary>Removes its object (a projected shadow) when the stochastic reflections are the stored mode.</summary>
public class ShadowProjector_Settings : Script
{
    protected override void StartUp()
    {
        if (Prefs.GetInt("Reflection") == 2) Entity.SetActive(false);
    }
}
