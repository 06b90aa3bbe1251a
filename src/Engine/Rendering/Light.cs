using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A light: directional (a sun shining along its transform's +z, the only kind that casts shadows) or point (falls off
/// to nothing at <see cref="Range"/>).
/// </summary>
public sealed class Light : Script
{
    internal static readonly List<Light> _all = new();

    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public LightShadows Shadows { get; set; } = LightShadows.None;
    /// <summary>0 no darkening in shadow, 1 full.</summary>
    public float ShadowStrength { get; set; } = 1f;

    internal override void EngineEnable() { if (!_all.Contains(this)) _all.Add(this); }
    internal override void EngineDisable() => _all.Remove(this);
    internal override void EngineDestroy() => _all.Remove(this);
}
