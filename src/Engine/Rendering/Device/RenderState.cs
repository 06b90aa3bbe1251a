using System;

namespace Engine;

/// <summary>Fixed-function state of a draw. Equal states cost nothing to re-apply.</summary>
public struct RenderState : IEquatable<RenderState>
{
    public BlendMode Blend;
    public CompareFunc DepthTest;
    public bool DepthWrite;
    public CullMode Cull;
    public bool ColorWrite;
    public float DepthBiasFactor, DepthBiasUnits;

    public static RenderState Opaque => new()
    {
        Blend = BlendMode.Off, DepthTest = CompareFunc.LessEqual, DepthWrite = true, Cull = CullMode.Back, ColorWrite = true,
    };

    public static RenderState FullScreen => new()
    {
        Blend = BlendMode.Off, DepthTest = CompareFunc.Always, DepthWrite = false, Cull = CullMode.Off, ColorWrite = true,
    };

    public bool Equals(RenderState o) => Blend == o.Blend && DepthTest == o.DepthTest && DepthWrite == o.DepthWrite &&
        Cull == o.Cull && ColorWrite == o.ColorWrite && DepthBiasFactor == o.DepthBiasFactor && DepthBiasUnits == o.DepthBiasUnits;
    public override bool Equals(object? obj) => obj is RenderState s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(Blend, DepthTest, DepthWrite, Cull, ColorWrite, DepthBiasFactor, DepthBiasUnits);
}
