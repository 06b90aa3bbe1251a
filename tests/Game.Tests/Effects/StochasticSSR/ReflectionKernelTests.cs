using System;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Tests.Rendering;
using Xunit;

namespace Game.Tests.Effects.StochasticSSR;

/// <summary>The reflection's median blur and depth pyramid kernels on the offscreen GL device, against results worked out here.</summary>
[Collection("GL")]
public class ReflectionKernelTests
{
    static readonly int InputId = Shader.PropertyId("BlurInput");
    static readonly int ResultId = Shader.PropertyId("Result");

    // Odd sides, so the last blocks of pixels hang over the image's edge; more than one group across.
    const int Width = 37, Height = 19;

    static readonly (int x, int y)[] CrossTaps = { (0, 0), (1, 0), (-1, 0), (0, 1), (0, -1) };
    static readonly (int x, int y)[] SquareTaps =
    {
        (-1, -1), (0, -1), (1, -1), (-1, 0), (0, 0), (1, 0), (-1, 1), (0, 1), (1, 1),
    };

    [Theory]
    [InlineData("Cross")]
    [InlineData("Square")]
    public void EveryPixelTakesTheMedianOfItsNeighboursWithTheEdgesRepeated(string kernelName)
    {
        using var gl = new GlContext(16, 16);
        var (input, colors) = RandomImage(Width, Height);
        var result = new RenderTarget(Width, Height, 0, TargetFormat.ARGBHalf) { ComputeWritable = true, Name = "blurred" };

        var blur = ComputeProgram.Find("Shaders/MedianBlur")!;
        int kernel = blur.FindKernel(kernelName);
        var list = new CommandList("blur");
        list.SetComputeTexture(blur, kernel, InputId, input);
        list.SetComputeTexture(blur, kernel, ResultId, result);
        list.Dispatch(blur, kernel, (Width + 15) / 16, (Height + 15) / 16, 1);
        Graphics.ExecuteCommandList(list);

        var px = Read(result);
        var taps = kernelName == "Cross" ? CrossTaps : SquareTaps;
        var values = new float[taps.Length];
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        for (int c = 0; c < 4; c++)
        {
            for (int t = 0; t < taps.Length; t++)
            {
                var at = colors[Math.Clamp(y + taps[t].y, 0, Height - 1) * Width + Math.Clamp(x + taps[t].x, 0, Width - 1)];
                values[t] = c switch { 0 => at.R, 1 => at.G, 2 => at.B, _ => at.A };
            }
            Array.Sort(values);
            float expected = values[taps.Length / 2], got = px[(y * Width + x) * 4 + c];
            Assert.True(Math.Abs(got - expected) < 2e-3f, $"{kernelName}: pixel {x},{y} channel {c} is {got}, the median is {expected}");
        }
        result.Release();
    }

    static readonly int SourceId = Shader.PropertyId("_Source");
    static readonly int LevelId = Shader.PropertyId("_Result");
    static readonly int SizeId = Shader.PropertyId("_Size");

    [Theory]
    [InlineData(16, 10)] // even: four texels each
    [InlineData(13, 9)]  // odd both ways: the last column, the last row and the corner take in the texels left over
    [InlineData(13, 2)]
    [InlineData(2, 7)]
    public void EachTexelOfALevelIsTheNearestOfTheTexelsItCovers(int width, int height)
    {
        using var gl = new GlContext(16, 16);
        var (input, colors) = RandomImage(width, height);
        int nw = width / 2, nh = height / 2;
        var level = new RenderTarget(nw, nh, 0, TargetFormat.RHalf) { ComputeWritable = true, Name = "level" };

        var pyramid = ComputeProgram.Find("Shaders/DepthPyramid")!;
        var list = new CommandList("pyramid");
        list.SetComputeTexture(pyramid, 0, SourceId, input);
        list.SetComputeTexture(pyramid, 0, LevelId, level);
        list.SetComputeVector(pyramid, SizeId, new Vector4(1f / nw, 1f / nh, 1f / width, 1f / height));
        list.Dispatch(pyramid, 0, (nw + 7) / 8, (nh + 7) / 8, 1);
        Graphics.ExecuteCommandList(list);

        var px = Read(level);
        for (int y = 0; y < nh; y++)
        for (int x = 0; x < nw; x++)
        {
            // the 2×2 under the texel, and for the last column or row of an odd level below the one left over
            int x1 = x == nw - 1 ? width - 1 : 2 * x + 1, y1 = y == nh - 1 ? height - 1 : 2 * y + 1;
            float nearest = float.MaxValue;
            for (int sy = 2 * y; sy <= y1; sy++)
            for (int sx = 2 * x; sx <= x1; sx++)
                nearest = Math.Min(nearest, colors[sy * width + sx].R);
            float got = px[(y * nw + x) * 4];
            Assert.True(Math.Abs(got - nearest) < 2e-3f, $"{width}x{height}: texel {x},{y} is {got}, the nearest below is {nearest}");
        }
        level.Release();
    }

    /// <summary>An image of random 8-bit values, read texel for texel.</summary>
    static (Texture texture, Color[] colors) RandomImage(int width, int height)
    {
        var rng = new Random(17);
        var texture = new Texture(width, height, mipChain: false, linear: true) { Filter = FilterMode.Point };
        var colors = new Color[width * height];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = new Color(rng.Next(256) / 255f, rng.Next(256) / 255f, rng.Next(256) / 255f, rng.Next(256) / 255f);
        texture.SetPixels(colors);
        texture.Apply(false);
        return (texture, colors);
    }

    static float[] Read(RenderTarget target)
    {
        var px = new float[target.Width * target.Height * 4];
        // the engine hands its device images only to its own tests and to camera passes
        var gpu = (GpuTexture)typeof(TextureBase).GetMethod("GetGpu", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(target, null)!;
        Graphics.Device.ReadTexture(gpu, 0, px);
        return px;
    }
}
