using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>The garage's suspension-height slider over the scene's first <see cref="Suspension_Loader"/>.</summary>
public class Car_Suspension : Script
{
    public Slider? suspensionDistance;

    protected override void StartUp() => RunSequence(FillAfterFirstFrame());

    // the showroom car may be created during the first frame; its stored height is read once that frame is over
    IEnumerator FillAfterFirstFrame()
    {
        yield return Wait.FrameEnd;
        Update_Slider();
    }

    /// <summary>Sets the slider from the stored height without moving the car; any failure leaves the slider as it is.</summary>
    public void Update_Slider()
    {
        try
        {
            var loader = Scene.FindFirst<Suspension_Loader>();
            if (loader == null || suspensionDistance == null) return;
            suspensionDistance.SetValueWithoutNotify(Prefs.GetFloat("Car" + loader.carID + "Suspension"));
        }
        catch (System.Exception e)
        {
            Log.Warning($"Car_Suspension: the slider keeps its value ({e.Message})");
        }
    }

    /// <summary>Bound to the slider's change.</summary>
    public void Set_Suspension()
    {
        var loader = Scene.FindFirst<Suspension_Loader>();
        if (loader == null) { Log.Warning("Car_Suspension: no Suspension_Loader in the scene; the height is not applied"); return; }
        if (suspensionDistance != null) loader.Select_Suspension(suspensionDistance.Value);
    }
}
