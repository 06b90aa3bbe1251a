using Engine;

namespace Ostrova;

/// <summary>
/// Switches the reflection mode of the running scene: 0 forward without screen-space reflections, 1 deferred with
/// the simple screen-space reflections, 2 deferred with the stochastic reflections.
/// </summary>
public static class ReflectionMode
{
    /// <summary>Applies <paramref name="mode"/>; a value outside 0..2 changes nothing. Whatever the scene lacks
    /// (the tagged main camera, the reflection effects) is skipped with one warning line.</summary>
    public static void Apply(int mode)
    {
        if (mode < 0 || mode > 2) return;

        var cameraObject = Scene.FindTagged("MainCamera");
        var camera = cameraObject?.GetComponentInDescendants<Camera>(true);
        if (camera != null) camera.RenderingPath = mode == 0 ? RenderingPath.Forward : RenderingPath.Deferred;
        else Log.Warning("Reflection mode: the scene has no camera tagged \"MainCamera\"; its rendering path stays as it is");

        // the reflection effects live in the scene's post-processing volume, which this build does not carry yet
        if (mode != 0) Log.Warning($"Reflection mode {mode}: the scene has no post-processing volume with reflection effects; only the rendering path was switched");
    }
}
