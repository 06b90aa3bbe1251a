using System;
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.Rendering;

/// <summary>A list run for a camera reads the camera's images and depth range without binding them.</summary>
[Collection("GL")]
public class CommandListGlobalsTests
{
    const int Size = 32;
    static readonly int Temp = Shader.PropertyId("_TestGlobalsTemp");
    static readonly int OutId = Shader.PropertyId("_Out");

    // red and blue of the colour, the depth, and the far plane
    const string ReadShader = """
        #pragma pass READ
        #include "include/FullScreen.glsl"
        #ifdef FRAGMENT
        in vec2 v_uv;
        uniform sampler2D _CameraColor;
        uniform sampler2D _CameraDepth;
        uniform sampler2D _GBufferNormal;
        uniform vec4 _CameraDepthRange;
        layout(location = 0) out vec4 o_color;
        void main()
        {
            vec4 c = texture(_CameraColor, v_uv);
            o_color = vec4(c.r, c.b, texture(_CameraDepth, v_uv).r, _CameraDepthRange.y + texture(_GBufferNormal, v_uv).a * 0.0);
        }
        #endif
        """;

    // the same from a kernel, with the near plane
    const string ReadProgram = """
        #pragma kernel Read
        #pragma kernel ReadNormal
        layout(local_size_x = 8, local_size_y = 8) in;
        uniform sampler2D _CameraColor;
        uniform sampler2D _CameraDepth;
        uniform sampler2D _GBufferNormal;
        uniform vec4 _CameraDepthRange;
        uniform writeonly image2D _Out;
        void Read()
        {
            ivec2 p = ivec2(gl_GlobalInvocationID.xy);
            vec4 c = texelFetch(_CameraColor, p, 0);
            imageStore(_Out, p, vec4(c.r, c.b, texelFetch(_CameraDepth, p, 0).r, _CameraDepthRange.x));
        }
        void ReadNormal() { imageStore(_Out, ivec2(gl_GlobalInvocationID.xy), texelFetch(_GBufferNormal, ivec2(0), 0)); }
        """;

    sealed class Reader : ICameraPass
    {
        public readonly CommandList List = new("globals");
        public Exception? Failure;

        public void Render(CameraFrame frame)
        {
            try { Graphics.ExecuteCommandList(List, frame); }
            catch (InvalidOperationException e) { Failure = e; }
        }
    }

    static Vector4 At(RenderTarget t, int x, int y)
    {
        var px = new float[t.Width * t.Height * 4];
        Graphics.Device.ReadTexture(t.GetGpu(), 0, px);
        int i = (y * t.Width + x) * 4;
        return new Vector4(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    static Camera Scene()
    {
        var camera = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        camera.BackgroundColor = Color.Blue;
        camera.Near = 0.5f;
        camera.Far = 100f;
        MakeObject(PrimitiveShape.Cube, Unlit(Color.Red), Vector3.Zero, new Vector3(2, 2, 2));
        return camera;
    }

    [Fact]
    public void A_pass_and_a_kernel_read_the_cameras_colour_depth_and_depth_range_unbound()
    {
        using var gl = new GlContext(Size, Size);
        var camera = Scene();
        var sheet = new PassSheet(Shader.FromText("Test/ReadGlobals", ReadShader));
        var program = ComputeProgram.FromText("Test/ReadGlobals", ReadProgram);
        int kernel = program.FindKernel("Read");
        var fromPass = new RenderTarget(Size, Size, 0, TargetFormat.ARGBFloat) { Name = "from pass" };
        var fromKernel = new RenderTarget(Size, Size, 0, TargetFormat.ARGBFloat) { Name = "from kernel", ComputeWritable = true };
        var reader = new Reader();
        var list = reader.List;
        list.GetTemporary(Temp, Size, Size, TargetFormat.ARGBFloat);
        list.DrawFullScreen(TextureRef.None, Temp, sheet, "READ");
        list.Copy(Temp, fromPass);
        list.ReleaseTemporary(Temp);
        list.SetComputeTexture(program, kernel, OutId, fromKernel);
        list.Dispatch(program, kernel, Size / 8, Size / 8, 1);
        camera.AddPass(CameraStage.BeforeTransparent, reader);

        gl.Frame();
        Assert.Null(reader.Failure);
        foreach (var (image, what, range) in new[] { (fromPass, "pass", 100f), (fromKernel, "kernel", 0.5f) })
        {
            var centre = At(image, Size / 2, Size / 2);
            var corner = At(image, 1, 1);
            Assert.True(centre.X > 0.9f && centre.Y < 0.1f, $"{what}: the red box in the middle, read {centre}");
            Assert.True(corner.X < 0.1f && corner.Y > 0.9f, $"{what}: the blue background in the corner, read {corner}");
            Assert.InRange(centre.Z, 0.01f, 0.99f);
            Assert.Equal(1f, corner.Z, 3);
            Assert.Equal(range, centre.W, 4);
        }
    }

    [Fact]
    public void An_image_the_camera_does_not_draw_is_the_default_in_a_pass_and_named_in_a_kernels_error()
    {
        using var gl = new GlContext(Size, Size);
        var camera = Scene();
        camera.RenderingPath = RenderingPath.Forward; // no G-buffer
        var sheet = new PassSheet(Shader.FromText("Test/ReadGlobals", ReadShader));
        var program = ComputeProgram.FromText("Test/ReadGlobals", ReadProgram);
        var fromKernel = new RenderTarget(Size, Size, 0, TargetFormat.ARGBFloat) { Name = "from kernel", ComputeWritable = true };
        var reader = new Reader();
        var list = reader.List;
        list.GetTemporary(Temp, Size, Size, TargetFormat.ARGBFloat);
        list.DrawFullScreen(TextureRef.None, Temp, sheet, "READ");
        list.ReleaseTemporary(Temp);
        int kernel = program.FindKernel("ReadNormal");
        list.SetComputeTexture(program, kernel, OutId, fromKernel);
        list.Dispatch(program, kernel, 1, 1, 1);
        camera.AddPass(CameraStage.BeforeTransparent, reader);

        gl.Frame();
        var e = Assert.IsType<InvalidOperationException>(reader.Failure);
        Assert.Contains("kernel 'ReadNormal'", e.Message);
        Assert.Contains("GBufferNormal", e.Message);
        Assert.Contains("does not draw this frame", e.Message);
    }

    [Fact]
    public void A_lists_own_global_of_the_same_name_comes_first_and_a_list_outside_a_camera_gets_none()
    {
        using var gl = new GlContext(Size, Size);
        var camera = Scene();
        var program = ComputeProgram.FromText("Test/ReadGlobals", ReadProgram);
        int kernel = program.FindKernel("Read");
        var own = new RenderTarget(Size, Size, 0, TargetFormat.ARGBFloat) { Name = "own colour" };
        var fromKernel = new RenderTarget(Size, Size, 0, TargetFormat.ARGBFloat) { Name = "from kernel", ComputeWritable = true };
        var reader = new Reader();
        var list = reader.List;
        list.SetRenderTarget(own);
        list.ClearRenderTarget(true, new Color(0.25f, 0, 0.75f, 1));
        list.SetGlobalTexture(Shader.PropertyId(CommandListGlobals.CameraColor), own);
        list.SetGlobalVector(Shader.PropertyId(CommandListGlobals.CameraDepthRange), new Vector4(7, 8, 0, 0));
        list.SetComputeTexture(program, kernel, OutId, fromKernel);
        list.Dispatch(program, kernel, Size / 8, Size / 8, 1);
        camera.AddPass(CameraStage.BeforeTransparent, reader);

        gl.Frame();
        Assert.Null(reader.Failure);
        var centre = At(fromKernel, Size / 2, Size / 2);
        Assert.Equal(0.25f, centre.X, 3);
        Assert.Equal(0.75f, centre.Y, 3);
        Assert.Equal(7f, centre.W, 3);

        var outside = new CommandList("no camera");
        outside.SetComputeTexture(program, kernel, OutId, fromKernel);
        outside.Dispatch(program, kernel, 1, 1, 1);
        var e = Assert.Throws<InvalidOperationException>(() => Graphics.ExecuteCommandList(outside));
        Assert.Contains("no texture is bound", e.Message);
    }
}
