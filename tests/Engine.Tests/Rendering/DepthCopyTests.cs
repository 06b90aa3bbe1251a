using System;
using Engine;
using Silk.NET.OpenGL;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The depth copy drawn as a pass gives the very values a device copy gives.</summary>
[Collection("GL")]
public class DepthCopyTests
{
    static unsafe void Upload(GL gl, GpuTexture t, int w, int h, float[] depth)
    {
        fixed (float* p = depth)
            gl.TextureSubImage2D(t.Id, 0, 0, 0, (uint)w, (uint)h, PixelFormat.DepthComponent, PixelType.Float, p);
    }

    static unsafe float[] ReadDepth(GL gl, GpuTexture t, int w, int h)
    {
        var px = new float[w * h];
        fixed (float* p = px)
            gl.GetTextureImage(t.Id, 0, PixelFormat.DepthComponent, PixelType.Float, (uint)(px.Length * 4), p);
        return px;
    }

    [Fact]
    public void A_drawn_depth_copy_holds_exactly_what_a_device_copy_holds()
    {
        using var ctx = new GlContext(16, 16);
        var dev = ctx.device;
        const int w = 37, h = 23; // odd sizes: every pixel, not only whole blocks
        var desc = new TextureDesc { Width = w, Height = h, MipLevels = 1, Format = GpuFormat.Depth32F };
        GpuTexture depth = dev.CreateTexture(desc), drawn = dev.CreateTexture(desc), copied = dev.CreateTexture(desc);
        var values = new float[w * h];
        var rng = new Random(7);
        for (int i = 0; i < values.Length; i++) values[i] = (float)rng.NextDouble();
        values[0] = 0f;
        values[1] = 1f; // the far plane (sky) survives
        values[2] = 1e-7f;
        values[w * h - 1] = 0.99999994f;
        Upload(dev.Gl, depth, w, h, values);

        GpuTarget target = default;
        Assert.True(ForwardRenderer.DrawDepthCopy(dev, depth, drawn, ref target, w, h));
        Assert.NotEqual(0u, target.Id);
        dev.CopyTexture(depth, 0, 0, copied, 0, 0, w, h);

        var a = ReadDepth(dev.Gl, drawn, w, h);
        var b = ReadDepth(dev.Gl, copied, w, h);
        for (int i = 0; i < values.Length; i++)
        {
            Assert.True(b[i] == values[i], $"device copy, pixel {i}: {b[i]} against {values[i]}");
            Assert.True(a[i] == values[i], $"drawn copy, pixel ({i % w}, {i / w}): {a[i]} against {values[i]}");
        }

        // drawn again into the same framebuffer: the new depth replaces the old one everywhere
        Array.Fill(values, 0.5f);
        Upload(dev.Gl, depth, w, h, values);
        var again = target;
        Assert.True(ForwardRenderer.DrawDepthCopy(dev, depth, drawn, ref target, w, h));
        Assert.Equal(again, target);
        Assert.All(ReadDepth(dev.Gl, drawn, w, h), d => Assert.Equal(0.5f, d));
    }
}
