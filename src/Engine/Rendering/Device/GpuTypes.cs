using System;

namespace Engine;

// Opaque handles of device objects. Zero is "none"; for render targets zero is the window.
public readonly record struct GpuTexture(uint id) { public bool valid => id != 0; }
public readonly record struct GpuBuffer(uint id) { public bool valid => id != 0; }
public readonly record struct GpuProgram(uint id) { public bool valid => id != 0; }
public readonly record struct GpuVertexArray(uint id) { public bool valid => id != 0; }
public readonly record struct GpuTarget(uint id)
{
    public static GpuTarget Window => default;
    public bool isWindow => id == 0;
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

public enum TextureShape { Texture2D, Cube }

public struct TextureDesc
{
    public TextureShape shape;
    public int width, height;
    /// <summary>Number of mip levels; 0 means the full chain down to 1x1.</summary>
    public int mipLevels;
    public GpuFormat format;
    public string? debugName;

    public static TextureDesc Tex2D(int w, int h, GpuFormat f, int mips = 1) =>
        new() { shape = TextureShape.Texture2D, width = w, height = h, format = f, mipLevels = mips };

    public static int FullChain(int w, int h) => 1 + (int)MathF.Floor(MathF.Log2(Math.Max(1, Math.Max(w, h))));
}

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror }

public struct SamplerDesc
{
    public FilterMode filter;
    public TextureWrapMode wrap;
    /// <summary>Depth comparison for shadow maps (sampler2DShadow); outside the map reads as the far plane.</summary>
    public bool depthCompare;
    public int anisotropy;
}

public enum BufferUsage { Static, Dynamic }

public enum VertexAttribType { Float, UNorm8 }

public struct VertexAttribute
{
    public int location, components, offset;
    public VertexAttribType type;
    public VertexAttribute(int location, int components, int offset, VertexAttribType type = VertexAttribType.Float)
    {
        this.location = location; this.components = components; this.offset = offset; this.type = type;
    }
}

public enum Topology { Triangles, TriangleStrip, Lines, Points }

public enum BlendMode { Off, Alpha, Premultiplied, Additive, Multiply }
public enum CompareFunc { Always, Less, LessEqual, Equal, GreaterEqual, Greater, Never }
public enum CullMode { Off, Back, Front }

/// <summary>Fixed-function state of a draw. Equal states cost nothing to re-apply.</summary>
public struct RenderState : IEquatable<RenderState>
{
    public BlendMode blend;
    public CompareFunc depthTest;
    public bool depthWrite;
    public CullMode cull;
    public bool colorWrite;
    public float depthBiasFactor, depthBiasUnits;

    public static RenderState Opaque => new()
    {
        blend = BlendMode.Off, depthTest = CompareFunc.LessEqual, depthWrite = true, cull = CullMode.Back, colorWrite = true,
    };

    public static RenderState FullScreen => new()
    {
        blend = BlendMode.Off, depthTest = CompareFunc.Always, depthWrite = false, cull = CullMode.Off, colorWrite = true,
    };

    public bool Equals(RenderState o) => blend == o.blend && depthTest == o.depthTest && depthWrite == o.depthWrite &&
        cull == o.cull && colorWrite == o.colorWrite && depthBiasFactor == o.depthBiasFactor && depthBiasUnits == o.depthBiasUnits;
    public override bool Equals(object? obj) => obj is RenderState s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(blend, depthTest, depthWrite, cull, colorWrite, depthBiasFactor, depthBiasUnits);
}

public enum UniformType { Float, Vec2, Vec3, Vec4, Int, Mat4, Sampler2D, SamplerCube, Sampler2DShadow, Image2D, Other }

/// <summary>One active uniform of a linked program; samplers and images carry the unit they were given.</summary>
public readonly record struct UniformInfo(string name, int location, UniformType type, int arraySize, int unit);

public enum ShaderStage { Vertex, Fragment, Compute }

public readonly record struct ShaderStageSource(ShaderStage stage, string source);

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
    bool computeShaders,
    bool imageLoadStore,
    bool copyTexture,
    bool halfFloatTargets,
    bool motionVectors,
    int maxTextureSize,
    string renderer,
    /// <summary>A CPU rasteriser (Mesa llvmpipe and the like): costly features such as anisotropic filtering are left out.</summary>
    bool software);

/// <summary>A shader that did not compile or link: the message carries the driver's log.</summary>
public sealed class ShaderCompileException : Exception
{
    public ShaderCompileException(string message) : base(message) { }
}
