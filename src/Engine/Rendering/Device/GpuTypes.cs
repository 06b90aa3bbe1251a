using System;

namespace Engine;

// Opaque handles of device objects. Zero is "none"; for render targets zero is the window.
public readonly record struct GpuTexture(uint Id) { public bool Valid => Id != 0; }
public readonly record struct GpuBuffer(uint Id) { public bool Valid => Id != 0; }
public readonly record struct GpuProgram(uint Id) { public bool Valid => Id != 0; }
public readonly record struct GpuVertexArray(uint Id) { public bool Valid => Id != 0; }
public readonly record struct GpuTarget(uint Id)
{
    public static GpuTarget Window => default;
    public bool IsWindow => Id == 0;
}

public enum GpuFormat
{
    RGBA8,
    /// <summary>8-bit colour stored gamma-encoded; sampling returns linear values.</summary>
    RGBA8Srgb,
    RGBA16F,
    RGBA32F,
    RG16F,
    R16F,
    R32F,
    R8,
    Depth24Stencil8,
    Depth32F,
}

public enum TextureShape { Flat, Cube }

public struct TextureDesc
{
    public TextureShape Shape;
    public int Width, Height;
    /// <summary>Number of mip levels; 0 means the full chain down to 1x1.</summary>
    public int MipLevels;
    public GpuFormat Format;
    public string? DebugName;

    public static TextureDesc Tex2D(int w, int h, GpuFormat f, int mips = 1) =>
        new() { Shape = TextureShape.Flat, Width = w, Height = h, Format = f, MipLevels = mips };

    public static int FullChain(int w, int h) => 1 + (int)MathF.Floor(MathF.Log2(Math.Max(1, Math.Max(w, h))));
}

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrap { Repeat, Clamp, Mirror }

public struct SamplerDesc
{
    public FilterMode Filter;
    public TextureWrap Wrap;
    /// <summary>Depth comparison for shadow maps (sampler2DShadow); outside the map reads as the far plane.</summary>
    public bool DepthCompare;
    public int Anisotropy;
}

public enum BufferUsage { Static, Dynamic }

public enum VertexAttribType { Float, UNorm8 }

public struct VertexAttribute
{
    public int Location, Components, Offset;
    public VertexAttribType Type;
    public VertexAttribute(int location, int components, int offset, VertexAttribType type = VertexAttribType.Float)
    {
        this.Location = location; this.Components = components; this.Offset = offset; this.Type = type;
    }
}

public enum Topology { Triangles, TriangleStrip, Lines, Points }

public enum BlendMode { Off, Alpha, Premultiplied, Additive, Multiply }
public enum CompareFunc { Always, Less, LessEqual, Equal, GreaterEqual, Greater, Never }
public enum CullMode { Off, Back, Front }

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

public enum UniformType { Float, Vec2, Vec3, Vec4, Int, Mat4, Sampler2D, SamplerCube, Sampler2DShadow, Image2D, Other }

/// <summary>One active uniform of a linked program; samplers and images carry the unit they were given.</summary>
public readonly record struct UniformInfo(string Name, int Location, UniformType Type, int ArraySize, int Unit);

public enum ShaderStage { Vertex, Fragment, Compute }

public readonly record struct ShaderStageSource(ShaderStage Stage, string Source);

public enum ImageAccess { Read, Write, ReadWrite }

[Flags]
public enum BarrierFlags
{
    None = 0,
    ShaderImageAccess = 1,
    TextureFetch = 2,
    ShaderStorage = 4,
    Framebuffer = 8,
    All = 15,
}

/// <summary>What the device can do (the later post-processing effects gate themselves on these).</summary>
public readonly record struct DeviceCapabilities(
    bool ComputeShaders,
    bool ImageLoadStore,
    bool CopyTexture,
    bool HalfFloatTargets,
    bool MotionVectors,
    int MaxTextureSize,
    string Renderer,
    /// <summary>A CPU rasteriser (Mesa llvmpipe and the like): costly features such as anisotropic filtering are left out.</summary>
    bool Software);

/// <summary>A shader that did not compile or link: the message carries the driver's log.</summary>
public sealed class ShaderCompileException : Exception
{
    public ShaderCompileException(string message) : base(message) { }
}
