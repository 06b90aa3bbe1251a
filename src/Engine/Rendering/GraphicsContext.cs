using Silk.NET.OpenGL;

namespace Engine;

/// <summary>The GL entry points of the window's context, when there is one (null when headless).</summary>
public static class GraphicsContext
{
    public static GL? Gl { get; set; }
}
