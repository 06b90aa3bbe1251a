/*
 * Checks a void-and-cluster blue noise map and the RGBA texture built from such maps. One 64×64
 * rank map is generated when the class is first used and shared read-only by the tests, which turn
 * ranks into point patterns by thresholding them. The texture test builds its own 32×32 image
 * through the generator program and looks only at its bytes.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using BlueNoise;
using Xunit;

namespace Game.Tests.Effects.StochasticSSR;

public class BlueNoiseTests
{
    const int Size = 64;
    /// <summary>
    /// A rank is a pixel's place in the order from 0 to 4095, stored row by row, so pixel (x, y) is
    /// at y * Size + x.
    /// </summary>
    static readonly int[] Ranks = VoidAndCluster.Generate(Size, Size, seed: 7);

    [Fact]
    public void EveryRankOccursOnceAndTheSeedDecidesTheMap()
    {
        // Sorting must give exactly 0 to 4095, so a missing, repeated or out-of-range rank fails.
        // The EachThreshold test relies on this: only then does a threshold t switch on exactly t
        // pixels.
        Assert.Equal(Enumerable.Range(0, Size * Size), Ranks.OrderBy(r => r));
        Assert.Equal(Ranks, VoidAndCluster.Generate(Size, Size, seed: 7));
        Assert.NotEqual(Ranks, VoidAndCluster.Generate(Size, Size, seed: 8));
    }

    // For a threshold t the pixels ranked below it are the pattern of density t. Evenly spread: the point counts of
    // the 8×8 blocks scatter far less than white noise's (whose spread is the binomial one, ratio about 1; a
    // void-and-cluster map gives about 0.3 to 0.45), and at low densities no two points sit close together.
    [Theory]
    [InlineData(1 / 16.0, 2.5)]
    [InlineData(1 / 8.0, 1.4)]
    [InlineData(1 / 4.0, 1.0)]
    [InlineData(1 / 2.0, 1.0)]
    [InlineData(3 / 4.0, 1.0)]
    public void EachThresholdSpreadsItsPointsEvenly(double density, double minNearest)
    {
        int threshold = (int)(Size * Size * density);
        bool[] on = Ranks.Select(r => r < threshold).ToArray();

        // There are 64 blocks of 64 pixels. At density 1/16 the threshold is 256 and a block
        // should hold 4 points.
        double expected = 64 * density, squares = 0;
        for (int by = 0; by < Size; by += 8)
        for (int bx = 0; bx < Size; bx += 8)
        {
            int count = 0;
            for (int y = by; y < by + 8; y++)
            for (int x = bx; x < bx + 8; x++)
                if (on[y * Size + x]) count++;
            Assert.InRange(count, expected - 4, expected + 4);
            squares += (count - expected) * (count - expected);
        }
        // Root mean square deviation over the 64 blocks, divided by the binomial deviation. At
        // density 1/2 the latter is sqrt(64 * 0.5 * 0.5) = 4, so the measured deviation must stay
        // below 2.2.
        double spreadRatio = Math.Sqrt(squares / 64) / Math.Sqrt(64 * density * (1 - density));
        Assert.True(spreadRatio < 0.55, $"block counts spread {spreadRatio:F2} of white noise's");

        var points = new List<(int X, int Y)>();
        for (int p = 0; p < on.Length; p++) if (on[p]) points.Add((p % Size, p / Size));
        double nearest = double.MaxValue;
        foreach (var a in points)
        foreach (var b in points)
        {
            if (a == b) continue;
            int dx = Math.Abs(a.X - b.X), dy = Math.Abs(a.Y - b.Y);
            // Distances wrap round the edges because the map is tiled: columns 0 and 63 are 1
            // apart, not 63.
            dx = Math.Min(dx, Size - dx);
            dy = Math.Min(dy, Size - dy);
            nearest = Math.Min(nearest, Math.Sqrt(dx * dx + dy * dy));
        }
        Assert.True(nearest >= minNearest, $"two points {nearest:F2} apart");
    }

    [Fact]
    public void TheTextureSpreadsRanksUniformlyOverItsLevels()
    {
        byte[] rgba = Program.Rgba(32, seed: 3);
        for (int c = 0; c < 3; c++)
        {
            var perLevel = new int[256];
            for (int p = 0; p < 32 * 32; p++) perLevel[rgba[4 * p + c]]++;
            // 1024 ranks over 256 levels leave exactly 4 pixels on each level.
            Assert.All(perLevel, n => Assert.Equal(4, n));
        }
        // Red and green must differ, or two values read from one texel would be the same number.
        Assert.NotEqual(Enumerable.Range(0, 1024).Select(p => rgba[4 * p]), Enumerable.Range(0, 1024).Select(p => rgba[4 * p + 1]));
        Assert.All(Enumerable.Range(0, 1024), p => Assert.Equal(255, rgba[4 * p + 3]));
    }
}
