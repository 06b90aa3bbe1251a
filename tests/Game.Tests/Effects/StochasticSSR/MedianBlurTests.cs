/*
 * Runs the median blur compute kernels on a real GL context and compares the pixels read back with
 * a reference median computed on the CPU. A fixed random seed fills the input, a command list
 * binds input and result and dispatches the kernel, and the result is read back as four floats per
 * pixel. The reference then walks the same neighbourhood over the source colours, channel by
 * channel. The context has to exist before any texture or target is made, and it outlives them.
 */
using System;
using System.Reflection;
using Engine;
using Engine.Tests.Rendering;
using Xunit;

namespace Game.Tests.Effects.StochasticSSR;

/// <summary>The reflection's median blur on the offscreen GL device, against the median worked out here.</summary>
[Collection("GL")]
public class MedianBlurTests
{
    static readonly int InputId = Shader.PropertyId("BlurInput");
    static readonly int ResultId = Shader.PropertyId("Result");

    // Odd sides, so the last blocks of pixels hang over the image's edge; more than one group across.
    const int Width = 37, Height = 19;

    /// <summary>
    /// The order of the taps is irrelevant since the values are sorted, but the count must stay odd
    /// so that there is one middle value.
    /// </summary>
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
        var rng = new Random(17);
        // Linear and point filtered without mips, so the kernel reads the stored values without
        // colour conversion or blending between texels.
        var input = new Texture(Width, Height, mipChain: false, linear: true) { Filter = FilterMode.Point };
        var colors = new Color[Width * Height];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = new Color(rng.Next(256) / 255f, rng.Next(256) / 255f, rng.Next(256) / 255f, rng.Next(256) / 255f);
        input.SetPixels(colors);
        input.Apply(false);
        var result = new RenderTarget(Width, Height, 0, TargetFormat.ARGBHalf) { ComputeWritable = true, Name = "blurred" };

        var blur = ComputeProgram.Find("Shaders/MedianBlur")!;
        int kernel = blur.FindKernel(kernelName);
        var list = new CommandList("blur");
        list.SetComputeTexture(blur, kernel, InputId, input);
        list.SetComputeTexture(blur, kernel, ResultId, result);
        // Rounds up to whole groups of 16 pixels: 37 × 19 gives 3 × 2 groups. Plain division would
        // give 2 × 1 and leave the right and bottom rims unwritten.
        list.Dispatch(blur, kernel, (Width + 15) / 16, (Height + 15) / 16, 1);
        Graphics.ExecuteCommandList(list);

        var px = new float[Width * Height * 4];
        // the engine hands its device images only to its own tests and to camera passes
        var gpu = (GpuTexture)typeof(TextureBase).GetMethod("GetGpu", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(result, null)!;
        Graphics.Device.ReadTexture(gpu, 0, px);
        var taps = kernelName == "Cross" ? CrossTaps : SquareTaps;
        var values = new float[taps.Length];
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        for (int c = 0; c < 4; c++)
        {
            for (int t = 0; t < taps.Length; t++)
            {
                // Clamping the coordinates repeats the border: at x = 0 the left neighbour is
                // pixel 0 again, so an edge value counts more than once in the median.
                var at = colors[Math.Clamp(y + taps[t].y, 0, Height - 1) * Width + Math.Clamp(x + taps[t].x, 0, Width - 1)];
                values[t] = c switch { 0 => at.R, 1 => at.G, 2 => at.B, _ => at.A };
            }
            Array.Sort(values);
            // The middle of the sorted values, index 2 of 5 for the cross and 4 of 9 for the
            // square. Each channel is sorted by itself, so the result may be a colour that no
            // input pixel has.
            float expected = values[taps.Length / 2], got = px[(y * Width + x) * 4 + c];
            // The tolerance leaves room for half-float rounding yet is below one 8-bit step
            // (1/255, about 0.0039), so picking the next value up or down still fails.
            Assert.True(Math.Abs(got - expected) < 2e-3f, $"{kernelName}: pixel {x},{y} channel {c} is {got}, the median is {expected}");
        }
        result.Release();
    }
}
