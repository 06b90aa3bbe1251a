using System;
using System.Numerics;
using Engine;

namespace Vennel.Rendering;

// The renderer's per-frame numbers that need no device: jitter, projection and depth vectors, sizes and groups.
public sealed partial class StochasticReflectionsRenderer
{
    /// <summary>Levels of the depth pyramid below full size.</summary>
    public const int MAX_MIN_Z_LEVELS = 7;
    /// <summary>Pixels per thread-group edge of the ray-cast, resolve, temporal and blur programs.</summary>
    public const int KERNEL_SIZE = 16;
    /// <summary>Length of the jitter cycle.</summary>
    public const int k_SampleCount = 64;
    /// <summary>Colour pyramid levels that have an id (and so at most this many are built).</summary>
    internal const int MaxColorLevels = 12;
    /// <summary>Pixels per thread-group edge of the two pyramid programs.</summary>
    internal const int PyramidGroupSize = 8;

    int m_SampleIndex;

    /// <summary>The jitter sample counter, 0 to 63.</summary>
    internal int SampleIndexForTests => m_SampleIndex;

    /// <summary>Radical inverse of <paramref name="index"/> in base <paramref name="radix"/>, in [0, 1).</summary>
    public static float GetHaltonValue(int index, int radix)
    {
        float result = 0f, fraction = 1f;
        while (index > 0)
        {
            fraction /= radix;
            result += fraction * (index % radix);
            index /= radix;
        }
        return result;
    }

    /// <summary>This frame's sub-pixel offset of the noise: the first 64 Halton points in bases 2 and 3, (0, 0) first.</summary>
    public Vector2 GenerateRandomOffset()
    {
        int i = m_SampleIndex & 1023;
        var offset = new Vector2(GetHaltonValue(i, 2), GetHaltonValue(i, 3));
        if (++m_SampleIndex >= k_SampleCount) m_SampleIndex = 0;
        return offset;
    }

    /// <summary>(1, near, far, 1 / far).</summary>
    public static Vector4 CalculateProjectionParams(Camera camera) =>
        new(1f, camera.Near, camera.Far, 1f / camera.Far);

    /// <summary>The vector that turns a depth-buffer value into linear depth: our device stores 0 at near, 1 at far.</summary>
    public static Vector4 CalculateZBufferParams(Camera camera) =>
        CalculateZBufferParams(camera.Near, camera.Far, UsesReversedDepth);

    /// <summary>Our device never draws with a reversed depth buffer (depth 0 near, 1 far).</summary>
    internal const bool UsesReversedDepth = false;

    internal static Vector4 CalculateZBufferParams(float near, float far, bool reversedDepth)
    {
        float r = far / near;
        float x = reversedDepth ? r - 1f : 1f - r;
        float y = reversedDepth ? 1f : r;
        return new Vector4(x, y, x / far, 1f / far);
    }

    /// <summary>Thread groups that cover <paramref name="pixels"/> with groups <paramref name="edge"/> wide.</summary>
    internal static int Groups(int pixels, int edge) => (pixels + edge - 1) / edge;

    /// <summary>
    /// Levels of the colour pyramid a buffer of this width calls for: floor(log2(width) − 3), so the smallest level is
    /// about 8 pixels wide. Zero or less under 16 pixels.
    /// </summary>
    internal static int ColorPyramidLevels(int mainBufferWidth) =>
        (int)MathF.Floor((float)Math.Log2(mainBufferWidth) - 3f);
}
