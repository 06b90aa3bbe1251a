using System;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>What the later effects need of the device: mip levels as targets, image writes from compute, copies.</summary>
[Collection("GL")]
public class DeviceTests
{
    const string FullScreenVs = "#version 450 core\nvoid main(){ vec2 p = vec2(float((gl_VertexID<<1)&2), float(gl_VertexID&2))*2.0-1.0; gl_Position = vec4(p, 0.0, 1.0); }";

    [Fact]
    public void Draw_into_a_mip_level_then_fill_another_from_compute_and_copy_it()
    {
        using var gl = new GlContext(16, 16);
        var dev = gl.device;
        Assert.True(dev.Capabilities.ComputeShaders && dev.Capabilities.ImageLoadStore && dev.Capabilities.CopyTexture);

        var tex = dev.CreateTexture(new TextureDesc { Width = 8, Height = 8, MipLevels = 0, Format = GpuFormat.RGBA16F });
        // level 1 (4x4) as a render target
        var target = dev.CreateTarget(new[] { tex }, default, level: 1);
        dev.BindTarget(target, 0, 0, 4, 4);
        dev.Clear(true, new Color(0.25f, 0.5f, 2f, 1f), false);
        var px = new float[4 * 4 * 4];
        dev.ReadTexture(tex, 1, px);
        Assert.Equal(2f, px[2], 2);            // HDR value kept

        // level 2 (2x2) written by a compute program through an image binding
        var cs = """
            #version 450 core
            layout(local_size_x = 2, local_size_y = 2) in;
            layout(rgba16f, binding = 0) uniform writeonly image2D u_out;
            void main() { ivec2 p = ivec2(gl_GlobalInvocationID.xy); imageStore(u_out, p, vec4(p.x, p.y, 3.0, 1.0)); }
            """;
        var prog = dev.CreateProgram("fill", new[] { new ShaderStageSource(ShaderStage.Compute, cs) });
        dev.UseProgram(prog);
        dev.BindImage(0, tex, 2, ImageAccess.Write, GpuFormat.RGBA16F);
        dev.Dispatch(1, 1, 1);
        dev.MemoryBarrier(BarrierFlags.All);
        var small = new float[2 * 2 * 4];
        dev.ReadTexture(tex, 2, small);
        Assert.Equal(new float[] { 0, 0, 3, 1, 1, 0, 3, 1, 0, 1, 3, 1, 1, 1, 3, 1 }, small);

        // a texture copy between equal formats
        var copy = dev.CreateTexture(TextureDesc.Tex2D(2, 2, GpuFormat.RGBA16F));
        dev.CopyTexture(tex, 2, 0, copy, 0, 0, 2, 2);
        var copied = new float[16];
        dev.ReadTexture(copy, 0, copied);
        Assert.Equal(small, copied);
    }

    [Fact]
    public void Broken_program_reports_the_driver_log()
    {
        using var gl = new GlContext(16, 16);
        var e = Assert.Throws<ShaderCompileException>(() => gl.device.CreateProgram("broken", new[]
        {
            new ShaderStageSource(ShaderStage.Vertex, FullScreenVs),
            new ShaderStageSource(ShaderStage.Fragment, "#version 450 core\nout vec4 o; void main() { o = undefinedThing; }"),
        }));
        Assert.Contains("broken", e.Message);
        Assert.Contains("undefinedThing", e.Message);
    }

    [Fact]
    public void Texture_changes_reach_the_gpu_after_apply()
    {
        using var gl = new GlContext(32, 32);
        RenderTests.MakeCamera(new System.Numerics.Vector3(0, 0, -1.2f), System.Numerics.Vector3.Zero);
        var tex = new Texture(2, 2, false) { Filter = FilterMode.Point };
        tex.Fill(Color.Red);
        var m = RenderTests.Unlit(Color.White);
        m.MainTexture = tex;
        RenderTests.MakeObject(PrimitiveShape.Quad, m, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(4, 4, 1));
        Assert.True(gl.Frame()[16, 16].R > 200);
        tex.Fill(Color.Green);
        tex.Apply();
        var c = gl.Frame()[16, 16];
        Assert.True(c.G > 200 && c.R < 10, $"after Apply the new pixels show: {c}");
    }
}
