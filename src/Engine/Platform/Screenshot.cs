using System;
using System.IO;
using SkiaSharp;

namespace Engine;

/// <summary>PNG writing of read-back frames.</summary>
public static class Screenshot
{
    /// <summary>Writes RGBA rows (top row first) as a PNG file.</summary>
    public static void SavePng(string path, byte[] rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer smaller than the image");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), width * height * 4);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }

    public static void FlipRows(byte[] data, int width, int height)
    {
        int stride = width * 4;
        var tmp = new byte[stride];
        for (int y = 0; y < height / 2; y++)
        {
            int a = y * stride, b = (height - 1 - y) * stride;
            Buffer.BlockCopy(data, a, tmp, 0, stride);
            Buffer.BlockCopy(data, b, data, a, stride);
            Buffer.BlockCopy(tmp, 0, data, b, stride);
        }
    }
}
