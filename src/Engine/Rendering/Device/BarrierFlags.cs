using System;

namespace Engine;

[Flags]
public enum BarrierFlags
{
    None = 0,
    ShaderImageAccess = 1,
    TextureFetch = 2,
    ShaderStorage = 4,
    Framebuffer = 8,
    /// <summary>Texture copies and read-backs of what shaders wrote.</summary>
    TextureUpdate = 16,
    All = 31,
}
