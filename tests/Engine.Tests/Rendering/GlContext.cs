using System;
using Engine;
using SDL;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Every test that opens a GL context runs in this collection, one at a time, on the thread that opened it.</summary>
[CollectionDefinition("GL")]
public sealed class GlCollection { }

/// <summary>
/// A hidden offscreen window with a GL 4.5 context and the GL device installed; frames are stepped by hand.
/// Create, use and dispose it on one thread inside a test. Fails with a clear message where no context can be had.
/// </summary>
public sealed class GlContext : IDisposable
{
    readonly AppWindow _window;
    public readonly int width, height;

    public GlContext(int width = 64, int height = 64)
    {
        World.Reset();
        // .NET's environment does not reach native getenv, so the video driver is chosen by hint
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen");
        try { _window = AppWindow.Create("render test", width, height, hidden: true); }
        catch (PlatformNotSupportedException e)
        {
            throw new InvalidOperationException(
                "Render tests need an OpenGL 4.5 context from SDL's offscreen driver (Mesa llvmpipe works): " + e.Message, e);
        }
        this.width = _window.PixelWidth;
        this.height = _window.PixelHeight;
        Display.Width = this.width;
        Display.Height = this.height;
        Graphics.SetDevice(new GlGraphicsDevice(_window.Gl, this.width, this.height));
    }

    public GlGraphicsDevice device => (GlGraphicsDevice)Graphics.Device;

    /// <summary>Runs frames and returns the window's pixels, bottom row first.</summary>
    public Image Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(1f / 60f);
        var px = new byte[width * height * 4];
        Graphics.Device.ReadPixels(GpuTarget.Window, 0, 0, width, height, px);
        return new Image(px, width, height);
    }

    public void Dispose()
    {
        Graphics.ReleaseDevice();
        World.Reset();
        _window.Dispose();
    }
}

/// <summary>Read-back pixels; (0, 0) is the bottom-left corner.</summary>
public sealed class Image
{
    readonly byte[] _px;
    public readonly int width, height;

    public Image(byte[] px, int w, int h) { _px = px; width = w; height = h; }

    public Rgba8 this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return new Rgba8(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
        }
    }

    /// <summary>Mean brightness (0..255) of a rectangle, for comparing lit and unlit areas.</summary>
    public float Luma(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = this[x, y];
                sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                n++;
            }
        return (float)(sum / Math.Max(1, n));
    }

    public void Save(string path)
    {
        var top = (byte[])_px.Clone();
        Screenshot.FlipRows(top, width, height);
        Screenshot.SavePng(path, top, width, height);
    }
}
