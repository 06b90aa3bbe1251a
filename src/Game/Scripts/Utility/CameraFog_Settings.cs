using Engine;

namespace Ostrova;

/// <summary>
/// The camera's fog follows the place-marker setting: it switches itself off at creation unless "ShowLocalPosition"
/// is 3, and nothing switches it on again.
/// </summary>
public class CameraFog_Settings : Script
{
    protected override void Created()
    {
        var fog = GetComponent<CameraFog>();
        if (fog == null)
        {
            Log.Warning($"CameraFog_Settings on '{Entity.Name}': no camera fog to switch");
            return;
        }
        if (Prefs.GetInt("ShowLocalPosition") != 3) fog.Enabled = false;
    }
}
