namespace Engine;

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
    RG8,
    Depth24Stencil8,
    Depth32F,
}
