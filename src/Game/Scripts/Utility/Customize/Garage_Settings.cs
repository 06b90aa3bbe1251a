using Engine;

namespace Ostrova;

/// <summary>Turns a car created in a garage scene into a still showroom car: no AI, no race progress, no car
/// sounds or effects, no pace variation, and the clutch held so the throttle only revs.</summary>
public class Garage_Settings : Script
{
    protected override void Created()
    {
        if (!Scene.ActiveName.Contains("Garage", System.StringComparison.Ordinal)) return;
        var progress = GetComponent<Car_Position>();
        if (progress != null) progress.Enabled = false;
        var ai = GetComponent<Car_AI>();
        if (ai != null) ai.Enabled = false;
        var audio = GetComponent<LumoCarAudio>();
        if (audio != null)
        {
            audio.Stop_Effects();
            audio.Enabled = false;
        }
        var pace = GetComponent<Random_Car_Speed>();
        if (pace != null) pace.Enabled = false;
        var controller = GetComponent<LumoCarController>();
        if (controller != null) controller.Clutch = true;
    }
}
