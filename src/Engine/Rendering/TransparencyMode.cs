namespace Engine;

/// <summary>How a material treats alpha.</summary>
public enum TransparencyMode
{
    Opaque,
    /// <summary>Pixels with alpha below "_AlphaCut" are dropped; the rest are opaque.</summary>
    Cutout,
    /// <summary>Alpha-blended, drawn after the opaque objects from back to front.</summary>
    Transparent,
    /// <summary>Added to what lies behind (glows, flames).</summary>
    Additive,
}
