using System;
using System.Numerics;
using Engine;
using Xunit;
using GlContext = Engine.Tests.Rendering.GlContext;
using Pixels = Engine.Tests.Rendering.Image;

namespace Engine.Tests.UI;

/// <summary>Canvases drawn on a real GL context and read back.</summary>
[Collection("GL")]
public class UiRenderTests : IDisposable
{
    const int Size = 64;
    readonly GlContext _gl;
    readonly Canvas _canvas;

    public UiRenderTests()
    {
        _gl = new GlContext(Size, Size);
        _canvas = new Entity("Canvas").AddComponent<Canvas>(c => c.ScaleWithWindow = false);
    }

    public void Dispose()
    {
        _gl.Dispose();
        Display.Width = 1280;
        Display.Height = 720;
    }

    static float Luma(Pixels px, int x, int y)
    {
        var c = px[x, y];
        return (c.R + c.G + c.B) / (3f * 255f);
    }

    UiRect Centered(Vector2 size)
    {
        var go = new Entity("element");
        go.Transform.SetParent(_canvas.Transform, false);
        return go.AddComponent<UiRect>(r => r.SizeDelta = size);
    }

    Pixels DrawFrame()
    {
        // no camera in these scenes: clear by hand, then let the frame draw the canvas
        Graphics.Device.BindTarget(GpuTarget.Window, 0, 0, Size, Size);
        Graphics.Device.Clear(true, Color.Black, true);
        return _gl.Frame();
    }

    static int Lit(Pixels px, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Luma(px, x, y) > 0.5f) n++;
        return n;
    }

    [Fact]
    public void A_radial_fill_of_a_quarter_draws_the_quarter_clockwise_from_the_bottom()
    {
        // 48x48 from 8 to 56 each way, centre (32, 32)
        Centered(new Vector2(48, 48)).Entity.AddComponent<Image>(i =>
        {
            i.Mode = Image.ImageMode.Filled;
            i.Fill = Image.FillShape.Radial360;
            i.FillOrigin = (int)Image.Origin360.Bottom;
            i.FillAmount = 0.25f;
        });
        var px = DrawFrame();
        int lowerLeft = Lit(px, 8, 8, 32, 32), total = Lit(px, 0, 0, Size, Size);
        Assert.InRange(lowerLeft, 24 * 24 * 0.95, 24 * 24 * 1.05);
        Assert.InRange(total, lowerLeft, lowerLeft * 1.05 + 4);
        Assert.True(Luma(px, 14, 14) > 0.9f);
        Assert.True(Luma(px, 50, 14) < 0.1f && Luma(px, 50, 50) < 0.1f && Luma(px, 14, 50) < 0.1f);
    }

    [Theory]
    [InlineData(Image.FillShape.Horizontal, 0, 0.5f, 14, 32, 50, 32)]
    [InlineData(Image.FillShape.Horizontal, 1, 0.5f, 50, 32, 14, 32)]
    [InlineData(Image.FillShape.Vertical, 0, 0.25f, 32, 12, 32, 30)]
    [InlineData(Image.FillShape.Radial360, 2, 0.5f, 50, 32, 14, 32)]
    public void Fill_methods_draw_from_their_origin(Image.FillShape method, int origin, float amount, int litX, int litY, int darkX, int darkY)
    {
        Centered(new Vector2(48, 48)).Entity.AddComponent<Image>(i =>
        {
            i.Mode = Image.ImageMode.Filled;
            i.Fill = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
            i.Color = new Color(1, 1, 1, 1);
        });
        var px = DrawFrame();
        Assert.True(Luma(px, litX, litY) > 0.9f, "filled side");
        Assert.True(Luma(px, darkX, darkY) < 0.1f, "empty side");
        Assert.InRange(Lit(px, 0, 0, Size, Size), 48 * 48 * amount * 0.93, 48 * 48 * amount * 1.07);
    }

    [Fact]
    public void A_label_draws_its_glyphs_inside_its_rectangle()
    {
        var rt = Centered(new Vector2(56, 40));
        rt.Entity.AddComponent<Label>(t => { t.Text = "Hi"; t.FontSize = 30; t.Alignment = TextAlign.MiddleCenter; });
        var px = DrawFrame();
        // the rectangle spans 4..60 by 12..52
        int inside = Lit(px, 4, 12, 60, 52), all = Lit(px, 0, 0, Size, Size);
        Assert.True(inside > 60, $"only {inside} lit pixels");
        Assert.Equal(inside, all);
        // solid strokes, not a smear: some pixels are fully covered
        int solid = 0;
        for (int y = 0; y < Size; y++) for (int x = 0; x < Size; x++) if (Luma(px, x, y) > 0.95f) solid++;
        Assert.True(solid > 30, $"only {solid} solid pixels");
        // "H" then "i": across the top half of the H its two stems and the i stand apart
        int widestRow = 0;
        for (int y = 12; y < 52; y++)
        {
            int runs = 0;
            bool inRun = false;
            for (int x = 0; x < Size; x++)
            {
                bool ink = Luma(px, x, y) > 0.5f;
                if (ink && !inRun) runs++;
                inRun = ink;
            }
            widestRow = Math.Max(widestRow, runs);
        }
        Assert.Equal(3, widestRow);
    }

    [Fact]
    public void Later_siblings_draw_over_earlier_ones_and_colours_tint()
    {
        Centered(new Vector2(40, 40)).Entity.AddComponent<Image>(i => i.Color = Color.Red);
        Centered(new Vector2(20, 20)).Entity.AddComponent<Image>(i => i.Color = new Color(0, 0, 1, 1));
        var px = DrawFrame();
        Assert.Equal(new Rgba8(0, 0, 255, 255), px[32, 32]);
        Assert.Equal(new Rgba8(255, 0, 0, 255), px[15, 32]);
    }

    [Fact]
    public void A_sprite_draws_its_part_of_the_texture_in_its_own_colours()
    {
        // a 4x2 texture: the left 2x2 is the sprite (red, green / blue, mid grey), the right half is never shown
        var tex = new Texture(4, 2, false) { Filter = FilterMode.Point };
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.Green);
        tex.SetPixel(0, 1, Color.Blue);
        tex.SetPixel(1, 1, Color.FromBytes(128, 128, 128));
        tex.SetPixel(2, 0, Color.White); tex.SetPixel(3, 0, Color.White); tex.SetPixel(2, 1, Color.White); tex.SetPixel(3, 1, Color.White);
        tex.Apply(false);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f));
        Centered(new Vector2(32, 32)).Entity.AddComponent<Image>(i => i.Sprite = sprite);
        var px = DrawFrame();
        Assert.Equal(new Rgba8(255, 0, 0, 255), px[20, 20]);
        Assert.Equal(new Rgba8(0, 255, 0, 255), px[44, 20]);
        Assert.Equal(new Rgba8(0, 0, 255, 255), px[20, 44]);
        var grey = px[44, 44];
        Assert.InRange(grey.R, 126, 130); // colour textures come back in the colours they were painted in
        Assert.Equal(0, Lit(px, 0, 0, 16, Size) + Lit(px, 48, 0, Size, Size));
    }
}
