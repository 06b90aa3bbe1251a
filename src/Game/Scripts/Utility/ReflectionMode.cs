using Engine;
using Vennel.Rendering;

namespace Ostrova;

/// <summary>
/// Switches the reflection mode of the running scene: 0 forward without screen-space reflections, 1 deferred with
/// the post-processing stack's own screen-space reflections, 2 deferred with the stochastic reflections at full
/// resolution. Only the records' values are written, never their override flags.
/// </summary>
public static class ReflectionMode
{
    /// <summary>Applies <paramref name="mode"/>; a value outside 0..2 changes nothing. Whatever the scene lacks
    /// (the tagged main camera, the volume, either reflection record) is skipped with one warning line.</summary>
    public static void Apply(int mode)
    {
        if (mode < 0 || mode > 2) return;

        var cameraObject = Scene.FindTagged("MainCamera");
        var camera = cameraObject?.GetComponentInDescendants<Camera>(true);
        if (camera != null) camera.RenderingPath = mode == 0 ? RenderingPath.Forward : RenderingPath.Deferred;
        else Log.Warning("Reflection mode: the scene has no camera tagged \"MainCamera\"; its rendering path stays as it is");

        var volume = Scene.FindFirst<EffectVolume>();
        if (volume == null)
        {
            // without a volume no reflection effect can run, so mode 0 has nothing to switch off
            if (mode != 0) Log.Warning($"Reflection mode {mode}: the scene has no post-processing volume; only the rendering path was switched");
            return;
        }

        var simple = volume.Profile.Get<SimpleReflections>();
        var stochastic = volume.Profile.Get<StochasticReflections>();
        if (simple == null || stochastic == null)
        {
            string missing = simple == null && stochastic == null ? "either reflection record"
                : simple == null ? "the screen-space reflection record" : "the stochastic reflection record";
            Log.Warning($"Reflection mode {mode}: the post-processing profile lacks {missing}; what it holds is switched");
        }
        if (simple != null) simple.Enabled.Value = mode == 1;
        if (stochastic != null)
        {
            stochastic.Enabled.Value = mode == 2;
            if (mode == 2)
            {
                // full-resolution reflections
                stochastic.resolveDownsample.Value = false;
                stochastic.raycastDownsample.Value = false;
            }
        }
    }
}
