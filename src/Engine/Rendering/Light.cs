using System.Collections.Generic;

namespace Engine;

public enum LightType { Directional, Point }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light: directional (a sun shining along its transform's +z, the only kind that casts shadows) or point (falls off
/// to nothing at <see cref="range"/>).
/// </summary>
public sealed class Light : Behaviour
{
    internal static readonly List<Light> _all = new();

    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    public LightShadows shadows { get; set; } = LightShadows.None;
    /// <summary>0 no darkening in shadow, 1 full.</summary>
    public float shadowStrength { get; set; } = 1f;

    internal override void EngineEnable() { if (!_all.Contains(this)) _all.Add(this); }
    internal override void EngineDisable() => _all.Remove(this);
    internal override void EngineDestroy() => _all.Remove(this);
}
