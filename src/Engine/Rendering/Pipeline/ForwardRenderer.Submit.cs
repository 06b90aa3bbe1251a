namespace Engine;

/// <summary>
/// A software rasteriser prepares every draw of a pass on the calling thread and only starts shading its pixels once
/// the pass is handed over. Long passes are therefore handed over in parts: the raster threads shade the first draws
/// while the later ones are still being prepared. A GPU needs none of this.
/// </summary>
internal static partial class ForwardRenderer
{
    /// <summary>Draws between two hand-overs on a software device; 0 hands a pass over only when it ends (tests).</summary>
    internal static int drawsPerPart = 16;
    /// <summary>How many times a pass was handed over early, since start-up (tests).</summary>
    internal static int partsHandedOver;
    static bool _handOverInParts;
    static int _drawsInPart;

    /// <summary>Decides for the camera about to be drawn whether its passes are handed over in parts.</summary>
    static void BeginParts(IGraphicsDevice dev)
    {
        _handOverInParts = drawsPerPart > 0 && dev.Capabilities.Software;
        _drawsInPart = 0;
    }

    /// <summary>Counts one draw of a long pass, handing the work so far over after every <see cref="drawsPerPart"/>.</summary>
    static void CountDraw(IGraphicsDevice dev)
    {
        if (!_handOverInParts || ++_drawsInPart < drawsPerPart) return;
        _drawsInPart = 0;
        partsHandedOver++;
        dev.Flush();
    }
}
