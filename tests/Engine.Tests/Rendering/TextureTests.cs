using System;
using System.IO;
using Engine;
using SkiaSharp;
using TestSupport;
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
        var t = new Texture(3, 2);
        t.SetPixel(0, 0, Color.Red);          // bottom-left
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f)); // top-right, half transparent
        var png = t.EncodePng();

        // the file stores the top row first: top-right is the last pixel of the first row
        using (var bmp = SKBitmap.Decode(png))
        {
            Assert.Equal(new SKColor(0, 0, 255, 128), bmp.GetPixel(2, 0));
            Assert.Equal(new SKColor(255, 0, 0, 255), bmp.GetPixel(0, 1));
        }

        var back = new Texture(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal(3, back.Width);
        Assert.Equal(2, back.Height);
        Assert.Equal((Rgba8)Color.Red, (Rgba8)back.GetPixel(0, 0));
        Assert.Equal(new Rgba8(0, 0, 255, 128), (Rgba8)back.GetPixel(2, 1));
    }

    [Fact]
    public void Jpeg_decodes_to_its_size_and_colour()
    {
        var t = Texture.Decode(EncodeJpeg(16, 8, new SKColor(200, 40, 40)), "team");
        Assert.Equal(16, t.Width);
        Assert.Equal(8, t.Height);
        var c = (Rgba8)t.GetPixel(5, 5);
        Assert.InRange(c.R, 190, 210);
        Assert.InRange(c.G, 30, 50);
        Assert.Equal(255, c.A);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })] // PNG signature, then nothing
    public void Not_an_image_logs_an_error_and_leaves_the_texture_unchanged(byte[] data)
    {
        var t = new Texture(2, 2) { Name = "livery" };
        t.Fill(Color.Green);
        LoggedErrors.Expect("Texture 'livery'");
        string? logged = null;
        void Capture(LogLevel l, string m) { if (l == LogLevel.Error) logged = m; }
        Log.Written += Capture;
        try { Assert.False(t.LoadImage(data)); }
        finally { Log.Written -= Capture; }

        Assert.NotNull(logged);
        Assert.Contains("livery", logged);
        Assert.Equal(2, t.Width);
        Assert.Equal((Rgba8)Color.Green, (Rgba8)t.GetPixel(1, 1));
        Assert.Throws<InvalidDataException>(() => Texture.Decode(data));
    }

    [Fact]
    public void Html_error_page_is_not_an_image()
    {
        var html = System.Text.Encoding.UTF8.GetBytes("<html><body>404 Not Found</body></html>");
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(html));
        Assert.Contains("not a PNG or JPEG", e.Message);
    }

    [Fact]
    public void Pixel_access_clamps_reads_and_ignores_writes_outside()
    {
        var t = new Texture(2, 2);
        t.SetPixels(new[] { Color.Red, Color.Green, Color.Blue, Color.White });
        Assert.Equal(Color.White, t.GetPixel(5, 9));   // clamped to (1, 1)
        Assert.Equal(Color.Red, t.GetPixel(-3, -3));   // clamped to (0, 0)
        t.SetPixel(2, 0, Color.Black);                 // outside: ignored
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue, Color.White }, t.GetPixels());
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
    }

    [Fact]
    public void Destroyed_texture_is_no_longer_alive()
    {
        var t = new Texture(4, 4);
        Assert.True(EngineObject.IsAlive(t));
        EngineObject.Destroy(t);
        Assert.False(EngineObject.IsAlive(t));
    }
}
