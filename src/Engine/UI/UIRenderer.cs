using System.Collections.Generic;

namespace Engine;

/// <summary>Draws the laid-out canvases. Without a graphics device (headless) it draws nothing.</summary>
internal static class UIRenderer
{
    internal static void ResetState() { }

    internal static void Draw(List<Graphic> graphics) { }
}
