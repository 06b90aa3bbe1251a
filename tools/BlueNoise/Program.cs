using System;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;
using SkiaSharp;

namespace BlueNoise;

/// <summary>
/// Writes a blue-noise texture: three independent void-and-cluster maps in red, green and blue (seeds derived from
/// the one given), each rank spread uniformly over 0..255, alpha opaque.
/// Usage: BlueNoise [--size N] [--seed S] [--out FILE]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int size = 1024, seed = 1;
        string output = "tex_BlueNoise_1024x1024_UNI.png";
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--size" when value != null && int.TryParse(value, out size) && size >= 4 && size <= 4096: i++; break;
                case "--seed" when value != null && int.TryParse(value, out seed): i++; break;
                case "--out" when value != null: output = value; i++; break;
                default:
                    Console.Error.WriteLine("usage: BlueNoise [--size 4..4096] [--seed S] [--out FILE]");
                    return 2;
            }
        }

        var watch = Stopwatch.StartNew();
        var pixels = Rgba(size, seed);
        using var image = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, image.GetPixels(), pixels.Length);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(output, data.ToArray());
        Console.WriteLine($"{output}: {size}×{size}, seed {seed}, {watch.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>RGBA8 bytes, top row first: channel c of pixel p is rank·256 / n of the map with seed (seed, c).</summary>
    public static byte[] Rgba(int size, int seed)
    {
        var maps = new int[3][];
        Parallel.For(0, 3, c => maps[c] = VoidAndCluster.Generate(size, size, unchecked(seed * 3 + c)));
        int n = size * size;
        var pixels = new byte[n * 4];
        for (int p = 0; p < n; p++)
        {
            for (int c = 0; c < 3; c++) pixels[4 * p + c] = (byte)((long)maps[c][p] * 256 / n);
            pixels[4 * p + 3] = 255;
        }
        return pixels;
    }
}
