using System;

namespace Engine;

/// <summary>Scene-wide lighting: the sky's colours, ambient and reflected light, the sun, shadows and exposure.</summary>
public static class RenderSettings
{
    /// <summary>The sun; when null, the brightest enabled directional light.</summary>
    public static Light? sun { get; set; }
    /// <summary>Drawn by cameras that clear to the sky; "Skybox/Procedural" when null.</summary>
    public static Material? skybox { get; set; }

    public static Color skyTopColor { get; set; } = new(0.24f, 0.45f, 0.82f);
    public static Color skyHorizonColor { get; set; } = new(0.66f, 0.76f, 0.88f);
    public static Color groundColor { get; set; } = new(0.3f, 0.28f, 0.25f);

    /// <summary>Strength of the sky's light on every surface.</summary>
    public static float ambientIntensity { get; set; } = 0.8f;
    /// <summary>Strength of the sky's reflections.</summary>
    public static float reflectionIntensity { get; set; } = 1f;
    /// <summary>Shadows of the sun are drawn up to this distance from the camera.</summary>
    public static float shadowDistance { get; set; } = 80f;

    static int _shadowResolution = 2048;
    public static int shadowResolution
    {
        get => _shadowResolution;
        set => _shadowResolution = Math.Clamp(value, 256, 8192);
    }

    /// <summary>Multiplies the image before tonemapping.</summary>
    public static float exposure { get; set; } = 1f;

    /// <summary>Back to the defaults (a new world).</summary>
    public static void Reset()
    {
        sun = null;
        skybox = null;
        skyTopColor = new(0.24f, 0.45f, 0.82f);
        skyHorizonColor = new(0.66f, 0.76f, 0.88f);
        groundColor = new(0.3f, 0.28f, 0.25f);
        ambientIntensity = 0.8f;
        reflectionIntensity = 1f;
        shadowDistance = 80f;
        _shadowResolution = 2048;
        exposure = 1f;
    }
}
