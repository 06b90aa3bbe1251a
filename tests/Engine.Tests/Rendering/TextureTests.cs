using System;
using System.IO;
using Engine;
using SkiaSharp;
using Xunit;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    public TextureTests() => World.Reset();

    static byte[] EncodeJpeg(int w, int h, SKColor c)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(c);
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 95);
        return data.ToArray();
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_and_bottom_left_origin()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.red);          // bottom-left
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f)); // top-right, half transparent
        var png = t.EncodeToPNG();

        // the file stores the top row first: top-right is the last pixel of the first row
        using (var bmp = SKBitmap.Decode(png))
        {
            Assert.Equal(new SKColor(0, 0, 255, 128), bmp.GetPixel(2, 0));
            Assert.Equal(new SKColor(255, 0, 0, 255), bmp.GetPixel(0, 1));
        }

        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal(3, back.width);
        Assert.Equal(2, back.height);
        Assert.Equal((Color32)Color.red, (Color32)back.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 128), (Color32)back.GetPixel(2, 1));
    }

    [Fact]
    public void Jpeg_decodes_to_its_size_and_colour()
    {
        var t = Texture2D.Decode(EncodeJpeg(16, 8, new SKColor(200, 40, 40)), "team");
        Assert.Equal(16, t.width);
        Assert.Equal(8, t.height);
        var c = (Color32)t.GetPixel(5, 5);
        Assert.InRange(c.r, 190, 210);
        Assert.InRange(c.g, 30, 50);
        Assert.Equal(255, c.a);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })] // PNG signature, then nothing
    public void Not_an_image_logs_an_error_and_leaves_the_texture_unchanged(byte[] data)
    {
        var t = new Texture2D(2, 2) { name = "livery" };
        t.Fill(Color.green);
        string? logged = null;
        void Capture(LogLevel l, string m) { if (l == LogLevel.Error) logged = m; }
        Log.Written += Capture;
        try { Assert.False(t.LoadImage(data)); }
        finally { Log.Written -= Capture; }

        Assert.NotNull(logged);
        Assert.Contains("livery", logged);
        Assert.Equal(2, t.width);
        Assert.Equal((Color32)Color.green, (Color32)t.GetPixel(1, 1));
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode(data));
    }

    [Fact]
    public void Html_error_page_is_not_an_image()
    {
        var html = System.Text.Encoding.UTF8.GetBytes("<html><body>404 Not Found</body></html>");
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(html));
        Assert.Contains("not a PNG or JPEG", e.Message);
    }

    [Fact]
    public void Pixel_access_clamps_reads_and_ignores_writes_outside()
    {
        var t = new Texture2D(2, 2);
        t.SetPixels(new[] { Color.red, Color.green, Color.blue, Color.white });
        Assert.Equal(Color.white, t.GetPixel(5, 9));   // clamped to (1, 1)
        Assert.Equal(Color.red, t.GetPixel(-3, -3));   // clamped to (0, 0)
        t.SetPixel(2, 0, Color.black);                 // outside: ignored
        Assert.Equal(new[] { Color.red, Color.green, Color.blue, Color.white }, t.GetPixels());
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
    }

    [Fact]
    public void Destroyed_texture_is_no_longer_alive()
    {
        var t = new Texture2D(4, 4);
        Assert.True(EngineObject.IsAlive(t));
        EngineObject.Destroy(t);
        Assert.False(EngineObject.IsAlive(t));
    }
}
