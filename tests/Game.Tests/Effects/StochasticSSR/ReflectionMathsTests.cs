/*
 * Checks the renderer's pure calculations against values worked out by hand, without recording a
 * frame. They cover the Halton jitter sequence, the depth and projection vectors passed to
 * shaders, and the number of colour pyramid levels for a width. Apart from the jitter, whose index
 * advances with each call on a renderer instance, the methods are static and depend only on their
 * arguments.
 */
using System.Numerics;
using Vennel.Rendering;
using Xunit;

namespace Game.Tests.Effects.StochasticSSR;

public class ReflectionMathsTests
{
    [Fact]
    public void JitterWalksTheFirst64HaltonPointsFromTheOrigin()
    {
        var renderer = new StochasticReflectionsRenderer();
        // One more than the period of 64, so that the last entry shows the wrap back to the
        // origin.
        var seen = new Vector2[65];
        for (int i = 0; i < seen.Length; i++) seen[i] = renderer.GenerateRandomOffset();

        Assert.Equal(new Vector2(0, 0), seen[0]);
        Assert.Equal(new Vector2(0.5f, 0.33333334f), seen[1]);
        Assert.Equal(new Vector2(0.25f, 0.6666667f), seen[2]);
        Assert.Equal(new Vector2(0.75f, 0.11111111f), seen[3]);
        Assert.Equal(new Vector2(0.125f, 0.44444445f), seen[4]);
        // 63 is 111111 in binary, giving 63/64. In base 3 it is 2100, mirrored to 0.0012, which is
        // 1/27 + 2/81 = 0.0617.
        Assert.Equal(new Vector2(0.984375f, 0.061728396f), seen[63]);
        Assert.Equal(new Vector2(0, 0), seen[64]);
        // The call that returned point 0 again has already moved the index on to 1.
        Assert.Equal(1, renderer.SampleIndexForTests);
    }

    /// <summary>
    /// The digits of the index are mirrored behind the point: 6 is 110 in base 2, giving 0.011 =
    /// 0.375, and 5 is 12 in base 3, giving 2/3 + 1/9 = 0.7778. Zero and negative indices give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0f)]
    [InlineData(-5, 3, 0f)]
    [InlineData(1, 2, 0.5f)]
    [InlineData(6, 2, 0.375f)]
    [InlineData(5, 3, 0.7777778f)]
    [InlineData(1023, 2, 0.9990234f)]
    public void HaltonValueIsTheRadicalInverse(int index, int radix, float expected) =>
        Assert.Equal(expected, StochasticReflectionsRenderer.GetHaltonValue(index, radix), 6);

    [Fact]
    public void DepthVectorsOfAKnownCamera()
    {
        // With far / near = 2000, x is 1 - 2000 and y is 2000. Reversed depth uses 2000 - 1 and 1
        // instead. In both cases z is x / far.
        Assert.Equal(new Vector4(-1999f, 2000f, -1.999f, 0.001f),
            StochasticReflectionsRenderer.CalculateZBufferParams(0.5f, 1000f, reversedDepth: false));
        Assert.Equal(new Vector4(1999f, 1f, 1.999f, 0.001f),
            StochasticReflectionsRenderer.CalculateZBufferParams(0.5f, 1000f, reversedDepth: true));

        var camera = new Engine.Entity("Camera").AddComponent<Engine.Camera>(c => { c.Near = 0.5f; c.Far = 1000f; });
        // The vector holds 1, near, far and 1 / far.
        Assert.Equal(new Vector4(1f, 0.5f, 1000f, 0.001f), StochasticReflectionsRenderer.CalculateProjectionParams(camera));
        // The device keeps depth 0 at near, so the camera's own vector is the plain one.
        Assert.Equal(new Vector4(-1999f, 2000f, -1.999f, 0.001f), StochasticReflectionsRenderer.CalculateZBufferParams(camera));
    }

    /// <summary>
    /// The formula is floor(log2(width)) - 3 with no clamping at either end: 15 gives 3 - 3 = 0 and
    /// 7 gives 2 - 3 = -1. Code that uses the result as a count must allow for zero and negative
    /// values.
    /// </summary>
    [Theory]
    [InlineData(1920, 7)]
    [InlineData(2048, 8)]
    [InlineData(3840, 8)]
    [InlineData(8192, 10)]
    [InlineData(32768, 12)]
    [InlineData(65536, 13)]
    [InlineData(16, 1)]
    [InlineData(15, 0)]
    [InlineData(8, 0)]
    [InlineData(7, -1)]
    public void ColorPyramidLevelsFollowTheBufferWidth(int width, int levels) =>
        Assert.Equal(levels, StochasticReflectionsRenderer.ColorPyramidLevels(width));
}
