using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Command lists run on the offscreen GL device: what they draw, their samples and their errors.</summary>
[Collection("GL")]
public class CommandListTests
{
    static readonly int ValueId = Shader.PropertyId("_Value");
    static readonly int OutId = Shader.PropertyId("_Out");
    static readonly int TintId = Shader.PropertyId("_Tint");
    static readonly int LevelId = Shader.PropertyId("_Level");
    static readonly int SourceId = Shader.PropertyId("_Source");
    static readonly int ResultId = Shader.PropertyId("_Result");
    static readonly int SizeId = Shader.PropertyId("_Size");
    static readonly int A = Shader.PropertyId("_TestA"), B = Shader.PropertyId("_TestB");

    internal const string FillProgram = """
        // writes one value into every pixel of an image
        #pragma kernel Fill
        #pragma kernel Unused
        layout(local_size_x = 8, local_size_y = 8) in;
        uniform vec4 _Value;
        uniform writeonly image2D _Out;
        void Fill() { imageStore(_Out, ivec2(gl_GlobalInvocationID.xy), _Value); }
        void Unused() { }
        """;

    internal const string TintShader = """
        #pragma pass TINT
        #include "include/FullScreen.glsl"
        #ifdef FRAGMENT
        in vec2 v_uv;
        uniform sampler2D _MainTex;
        uniform vec4 _Tint;
        uniform float _Level;
        layout(location = 0) out vec4 o_color;
        void main() { o_color = textureLod(_MainTex, v_uv, _Level) * _Tint; }
        #endif
        """;

    internal static Vector4[] Read(TextureBase t, int level = 0)
    {
        int w = Math.Max(1, t.Width >> level), h = Math.Max(1, t.Height >> level);
        var px = new float[w * h * 4];
        Graphics.Device.ReadTexture(t.GetGpu(), level, px);
        var v = new Vector4[w * h];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector4(px[i * 4], px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3]);
        return v;
    }

    internal static void AssertAll(Vector4[] px, Vector4 expected, string what)
    {
        for (int i = 0; i < px.Length; i++)
            Assert.True(Vector4.Distance(px[i], expected) < 2e-3f, $"{what}: pixel {i} is {px[i]}, expected {expected}");
    }

    [Fact]
    public void A_list_with_a_temporary_a_dispatch_a_level_copy_and_a_pass_draws_the_expected_pixels_and_samples_in_order()
    {
        using var gl = new GlContext(16, 16);
        var fill = ComputeProgram.FromText("Test/Fill", FillProgram);
        var sheet = new PassSheet(Shader.FromText("Test/Tint", TintShader));
        var pyramid = new RenderTarget(8, 8, 0, TargetFormat.ARGBHalf) { UseMips = true, AutoMips = false, Name = "pyramid" };
        var result = new RenderTarget(8, 8, 0, TargetFormat.ARGBFloat) { Name = "result" };
        sheet.SetVector(TintId, new Vector4(0.5f, 1, 1, 1));
        sheet.SetFloat(LevelId, 1); // the pass reads level 1, which only the level copy fills

        var list = new CommandList("test");
        int kernel = fill.FindKernel("Fill");
        list.BeginSample("Outer");
        list.GetTemporary(A, 4, 4, TargetFormat.ARGBHalf, randomWrite: true);
        list.SetComputeVector(fill, ValueId, new Vector4(1, 0.25f, 0, 1));
        list.SetComputeTexture(fill, kernel, OutId, A);
        list.Dispatch(fill, kernel, 1, 1, 1);
        list.BeginSample("Level copy");
        list.CopyLevel(A, pyramid, 1);
        list.EndSample("Level copy");
        list.ReleaseTemporary(A);
        list.GetTemporary(B, 8, 8, TargetFormat.ARGBHalf);
        list.DrawFullScreen(pyramid, B, sheet, "TINT");
        list.Copy(B, result);
        list.ReleaseTemporary(B);
        list.EndSample("Outer");
        Graphics.ExecuteCommandList(list);

        AssertAll(Read(pyramid, 1), new Vector4(1, 0.25f, 0, 1), "level 1 after the copy");
        AssertAll(Read(result), new Vector4(0.5f, 0.25f, 0, 1), "the tinted level drawn full screen");
        Assert.Equal([new ProfilerSample("Outer", 0), new ProfilerSample("Level copy", 1)], list.ExecutedSamples);

        // the same list run again reuses its pooled temporaries
        int pooled = CommandListRunner.pooledCount;
        Graphics.ExecuteCommandList(list);
        Assert.Equal(pooled, CommandListRunner.pooledCount);
    }

    [Fact]
    public void A_render_texture_with_automatic_mips_gets_its_levels_after_a_pass_and_a_compute_program_can_write_it()
    {
        using var gl = new GlContext(16, 16);
        var fill = ComputeProgram.FromText("Test/Fill", FillProgram);
        int k = fill.FindKernel("Fill");
        var sheet = new PassSheet(Shader.FromText("Test/Tint", TintShader));
        var source = new RenderTarget(8, 8, 0, RenderTarget.DefaultHdrFormat) { ComputeWritable = true, Name = "source" };
        var mipped = new RenderTarget(8, 8, 0, RenderTarget.DefaultHdrFormat) { UseMips = true, Name = "mipped" };
        Assert.Equal(TargetFormat.ARGBHalf, mipped.Format);
        Assert.Equal(4, mipped.MipCount);
        sheet.SetVector(TintId, Vector4.One);
        sheet.SetFloat(LevelId, 0);

        var list = new CommandList("mips");
        list.SetComputeVector(fill, ValueId, new Vector4(0, 0.5f, 1, 1));
        list.SetComputeTexture(fill, k, OutId, source);
        list.Dispatch(fill, k, 1, 1, 1);
        list.DrawFullScreen(source, mipped, sheet, 0);
        Graphics.ExecuteCommandList(list);

        AssertAll(Read(source), new Vector4(0, 0.5f, 1, 1), "the image the kernel wrote");
        AssertAll(Read(mipped, 3), new Vector4(0, 0.5f, 1, 1), "the last level, rebuilt after the pass");
    }

    [Fact]
    public void A_render_target_set_on_a_mip_level_is_cleared_there_alone()
    {
        using var gl = new GlContext(16, 16);
        var target = new RenderTarget(8, 8, 0, TargetFormat.ARGBFloat) { UseMips = true, AutoMips = false, Name = "levels" };
        var list = new CommandList("clear");
        list.SetRenderTarget(target);
        list.ClearRenderTarget(true, new Color(0, 0, 1, 1));
        list.SetRenderTarget(target, 2);
        list.ClearRenderTarget(true, new Color(1, 0, 0, 1));
        Graphics.ExecuteCommandList(list);
        AssertAll(Read(target, 0), new Vector4(0, 0, 1, 1), "level 0");
        AssertAll(Read(target, 2), new Vector4(1, 0, 0, 1), "level 2");

        list.Clear();
        list.SetRenderTarget(target, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.ExecuteCommandList(list));
    }

    [Fact]
    public void The_gaussian_downsample_halves_odd_sizes_dropping_the_fraction_and_keeps_a_gradient_centred()
    {
        using var gl = new GlContext(16, 16);
        var program = new StackResources().GaussianDownsample;
        int kernel = program.FindKernel("KMain");
        // 13 x 7: value = column / 16, the same down every column
        var source = new RenderTarget(13, 7, 0, TargetFormat.ARGBHalf) { Name = "source" };
        var rows = new float[13 * 7 * 4];
        for (int y = 0; y < 7; y++)
            for (int x = 0; x < 13; x++)
            {
                int i = (y * 13 + x) * 4;
                rows[i] = x / 16f; rows[i + 1] = 0.5f; rows[i + 2] = 0; rows[i + 3] = 1;
            }
        Graphics.Device.UploadTexture(source.GetGpu(), 0, 0, 0, 0, 13, 7, rows);
        var half = new RenderTarget(6, 3, 0, TargetFormat.ARGBHalf) { Name = "half" };
        var quarter = new RenderTarget(3, 1, 0, TargetFormat.ARGBHalf) { Name = "quarter" };

        var list = new CommandList("downsample");
        TextureRef last = source;
        (int w, int h) size = (13, 7);
        foreach (var level in new[] { A, B })
        {
            size = (size.w / 2, size.h / 2);
            list.GetTemporary(level, size.w, size.h, TargetFormat.ARGBHalf, randomWrite: true);
            list.SetComputeTexture(program, kernel, SourceId, last);
            list.SetComputeTexture(program, kernel, ResultId, level);
            list.SetComputeVector(program, SizeId, new Vector4(size.w, size.h, 1f / size.w, 1f / size.h));
            list.Dispatch(program, kernel, (size.w + 7) / 8, (size.h + 7) / 8, 1);
            list.CopyLevel(level, level == A ? half : quarter, 0);
            last = level;
        }
        Graphics.ExecuteCommandList(list);

        var h1 = Read(half);
        for (int y = 0; y < 3; y++)
            for (int x = 1; x < 5; x++) // inside the edges a new pixel sits between source columns 2x and 2x + 1
                Assert.True(MathF.Abs(h1[y * 6 + x].X - (2 * x + 0.5f) / 16f) < 2e-3f, $"half ({x}, {y}) = {h1[y * 6 + x]}");
        foreach (var p in h1) Assert.True(MathF.Abs(p.Y - 0.5f) < 1e-3f && p.W > 0.999f, $"an even channel stays even: {p}");
        var q = Read(quarter);
        Assert.True(q[0].X < q[1].X && q[1].X < q[2].X, $"the gradient survives the second halving: {q[0]} {q[1]} {q[2]}");
        foreach (var p in q) Assert.True(MathF.Abs(p.Y - 0.5f) < 1e-3f, $"{p}");
    }

    // A plain copy between images of one size and format is a device copy; any other pair is drawn, which converts
    // the format and scales. Either way the destination shows the source, and automatic mips follow it.
    [Theory]
    [InlineData(8, TargetFormat.ARGBHalf, false, 2f, -1f)]  // same size and format: the values pass unchanged
    [InlineData(8, TargetFormat.ARGBHalf, true, 2f, -1f)]   // and the destination's levels are rebuilt
    [InlineData(8, TargetFormat.ARGBFloat, false, 2f, -1f)] // another format: converted by the draw
    [InlineData(8, TargetFormat.ARGB32, false, 1f, 0f)]     // a low-range target clamps
    [InlineData(4, TargetFormat.ARGBHalf, false, 2f, -1f)]  // another size: scaled by the draw
    public void A_plain_copy_shows_the_source_in_the_destination(int size, TargetFormat format, bool autoMips, float red, float blue)
    {
        using var gl = new GlContext(16, 16);
        var fill = ComputeProgram.FromText("Test/Fill", FillProgram);
        int k = fill.FindKernel("Fill");
        var destination = new RenderTarget(size, size, 0, format) { UseMips = autoMips, AutoMips = autoMips, Name = "destination" };

        var list = new CommandList("copy");
        list.GetTemporary(A, 8, 8, TargetFormat.ARGBHalf, randomWrite: true);
        list.SetComputeVector(fill, ValueId, new Vector4(2, 0.25f, -1, 1));
        list.SetComputeTexture(fill, k, OutId, A);
        list.Dispatch(fill, k, 1, 1, 1);
        list.Copy(A, destination);
        list.ReleaseTemporary(A);
        Graphics.ExecuteCommandList(list);

        var expected = new Vector4(red, 0.25f, blue, 1);
        AssertAll(Read(destination), expected, "level 0");
        if (autoMips) AssertAll(Read(destination, destination.MipCount - 1), expected, "the last level");
    }

    public static TheoryData<string, string> BadLists => new()
    {
        { "dispatch on a released temporary", "not held" },
        { "pass into a released temporary", "not held" },
        { "copy from a temporary never taken", "not held" },
        { "release twice", "not held" },
        { "level copy past the chain", "does not exist" },
        { "level copy between formats", "ARGBHalf" },
        { "level copy from a smaller image", "smaller than level" },
        { "image without random write", "random write" },
        { "a pass reading what it draws into", "reads and writes" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_bad_list_fails_with_a_clear_error_naming_the_list(string fault, string message)
    {
        using var gl = new GlContext(16, 16);
        var fill = ComputeProgram.FromText("Test/Fill", FillProgram);
        int k = fill.FindKernel("Fill");
        var sheet = new PassSheet(Shader.FromText("Test/Tint", TintShader));
        var target = new RenderTarget(8, 8, 0, TargetFormat.ARGBHalf) { UseMips = true, AutoMips = false, Name = "target" };
        var list = new CommandList("bad");
        switch (fault)
        {
            case "dispatch on a released temporary":
                list.GetTemporary(A, 8, 8, TargetFormat.ARGBHalf, randomWrite: true);
                list.SetComputeTexture(fill, k, OutId, A);
                list.ReleaseTemporary(A);
                list.Dispatch(fill, k, 1, 1, 1);
                break;
            case "pass into a released temporary":
                list.GetTemporary(A, 8, 8, TargetFormat.ARGBHalf);
                list.ReleaseTemporary(A);
                list.DrawFullScreen(target, A, sheet, 0);
                break;
            case "copy from a temporary never taken":
                list.Copy(B, target);
                break;
            case "release twice":
                list.GetTemporary(A, 8, 8, TargetFormat.ARGBHalf);
                list.ReleaseTemporary(A);
                list.ReleaseTemporary(A);
                break;
            case "level copy past the chain":
                list.GetTemporary(A, 1, 1, TargetFormat.ARGBHalf);
                list.CopyLevel(A, target, 4); // 8x8 has levels 0 to 3
                break;
            case "level copy between formats":
                list.GetTemporary(A, 4, 4, TargetFormat.RFloat);
                list.CopyLevel(A, target, 1);
                break;
            case "level copy from a smaller image":
                list.GetTemporary(A, 2, 2, TargetFormat.ARGBHalf);
                list.CopyLevel(A, target, 1);
                break;
            case "image without random write":
                list.GetTemporary(A, 8, 8, TargetFormat.ARGBHalf);
                list.SetComputeTexture(fill, k, OutId, A);
                list.Dispatch(fill, k, 1, 1, 1);
                break;
            case "a pass reading what it draws into":
                list.DrawFullScreen(target, target, sheet, 0);
                break;
        }
        var e = Assert.ThrowsAny<Exception>(() => Graphics.ExecuteCommandList(list));
        Assert.True(e is InvalidOperationException or ArgumentOutOfRangeException, e.ToString());
        Assert.Contains(message, e.Message);
        Assert.Contains("'bad'", e.Message); // the message names the list
    }

    [Fact]
    public void Kernels_are_found_by_name_and_an_unknown_one_is_named_in_the_error()
    {
        var fill = ComputeProgram.FromText("Test/Fill", FillProgram);
        Assert.Equal(0, fill.FindKernel("Fill"));
        Assert.Equal(1, fill.FindKernel("Unused"));
        var e = Assert.Throws<ArgumentException>(() => fill.FindKernel("CSRaycast"));
        Assert.Contains("'CSRaycast'", e.Message);
        Assert.Contains("Fill, Unused", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new CommandList().Dispatch(fill, 2, 1, 1, 1));
        Assert.Throws<FormatException>(() => ComputeProgram.FromText("Test/None", "void main() { }"));
    }

    [Fact]
    public void Property_ids_are_stable_per_name_and_the_stack_program_loads_from_assets()
    {
        Assert.Equal(Shader.PropertyId("_SSSRGaussianMip3"), Shader.PropertyId("_SSSRGaussianMip" + 3));
        Assert.NotEqual(Shader.PropertyId("_SSSRDepthMip0"), Shader.PropertyId("_SSSRDepthMip1"));
        var program = ComputeProgram.Find(StackResources.GaussianDownsampleName);
        Assert.NotNull(program);
        Assert.Same(program, ComputeProgram.Find(StackResources.GaussianDownsampleName));
        Assert.Equal(0, program!.FindKernel("KMain"));
    }

    [Fact]
    public void Samples_must_close_in_the_order_they_opened()
    {
        var list = new CommandList("samples");
        list.BeginSample("a");
        list.BeginSample("b");
        var e = Assert.Throws<InvalidOperationException>(() => list.EndSample("a"));
        Assert.Contains("'b' is the open one", e.Message);
        Assert.Throws<InvalidOperationException>(() => Graphics.ExecuteCommandList(list));
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Throws<InvalidOperationException>(() => list.EndSample("a"));
    }
}
