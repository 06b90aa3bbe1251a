using System;

namespace Engine;

/// <summary>Scene-wide lighting: the sky's colours, ambient and reflected light, the sun, shadows and exposure.</summary>
public static class SceneLighting
{
    /// <summary>The sun; when null, the brightest enabled directional light.</summary>
    public static Light? Sun { get; set; }
    /// <summary>Drawn by cameras that clear to the sky; "Sky" when null.</summary>
    public static Material? Sky { get; set; }

    public static Color SkyTopColor { get; set; } = new(0.24f, 0.45f, 0.82f);
    public static Color SkyHorizonColor { get; set; } = new(0.66f, 0.76f, 0.88f);
    public static Color GroundColor { get; set; } = new(0.3f, 0.28f, 0.25f);

    /// <summary>Strength of the sky's light on every surface.</summary>
    public static float AmbientIntensity { get; set; } = 0.8f;
    /// <summary>Strength of the sky's reflections.</summary>
    public static float ReflectionIntensity { get; set; } = 1f;
    /// <summary>Shadows of the sun are drawn up to this distance from the camera.</summary>
    public static float ShadowDistance { get; set; } = 80f;

    static int _shadowResolution = 2048;
    public static int ShadowResolution
    {
        get => _shadowResolution;
        set => _shadowResolution = Math.Clamp(value, 256, 8192);
    }

    /// <summary>Multiplies the image before tonemapping.</summary>
    public static float Exposure { get; set; } = 1f;

    /// <summary>Back to the defaults (a new world).</summary>
    public static void Reset()
    {
        Sun = null;
        Sky = null;
        SkyTopColor = new(0.24f, 0.45f, 0.82f);
        SkyHorizonColor = new(0.66f, 0.76f, 0.88f);
        GroundColor = new(0.3f, 0.28f, 0.25f);
        AmbientIntensity = 0.8f;
        ReflectionIntensity = 1f;
        ShadowDistance = 80f;
        _shadowResolution = 2048;
        Exposure = 1f;
    }
}
