using System;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.CommandListTests;

namespace Engine.Tests.Rendering;

/// <summary>Ints a program file fixes are compiled in as constants, one program per set of values.</summary>
[Collection("GL")]
public class FixedValuesTests
{
    static readonly int ModeId = Shader.PropertyId("_Mode");
    static readonly int ScaleId = Shader.PropertyId("_Scale");
    static readonly int OutId = Shader.PropertyId("_Out");
    static readonly int A = Shader.PropertyId("_TestFixedA");

    // red, green or blue by the fixed mode; the plain uniform scales it
    const string ModeShader = """
        #pragma fixed _Mode
        #pragma property _Mode float 2
        #pragma pass MODE
        #include "include/FullScreen.glsl"
        #ifdef FRAGMENT
        uniform int _Mode;
        uniform float _Scale;
        layout(location = 0) out vec4 o_color;
        void main()
        {
            vec3 c = _Mode == 0 ? vec3(1, 0, 0) : _Mode == 1 ? vec3(0, 1, 0) : vec3(0, 0, 1);
            o_color = vec4(c * _Scale, 1);
        }
        #endif
        """;

    const string ModeProgram = """
        #pragma kernel Write
        #pragma fixed Mode Offset
        layout(local_size_x = 4, local_size_y = 4) in;
        uniform int Mode;
        uniform int Offset;
        uniform writeonly image2D _Out;
        void Write() { imageStore(_Out, ivec2(gl_GlobalInvocationID.xy), vec4(Mode, Offset, Mode + Offset, 1)); }
        """;

    [Theory]
    [InlineData("#pragma fixed _Missing\nuniform float _Missing;\nvoid main() { }", "names no 'uniform int _Missing;'")]
    [InlineData("#pragma fixed 2x\nvoid main() { }", "not a GLSL identifier")]
    [InlineData("#pragma fixed _M _M\nuniform int _M;\nvoid main() { }", "given twice")]
    [InlineData("#pragma fixed _A _B _C _D _E\nuniform int _A, _B;\nvoid main() { }", "at most 4")]
    [InlineData("#pragma fixed\nvoid main() { }", "missing a value")]
    public void A_bad_fixed_line_fails_to_load_with_a_clear_message(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Shader.FromText("Test/BadFixed", text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_pass_draws_with_the_sheets_value_of_a_fixed_int_its_default_when_unset_and_keeps_plain_uniforms()
    {
        using var gl = new GlContext(8, 8);
        var shader = Shader.FromText("Test/FixedMode", ModeShader);
        var target = new RenderTarget(4, 4, 0, TargetFormat.ARGBFloat) { Name = "fixed" };
        Vector4 Draw(int? mode)
        {
            var sheet = new PassSheet(shader);
            sheet.SetFloat(ScaleId, 0.5f);
            if (mode is int m) sheet.SetInt(ModeId, m);
            var list = new CommandList("fixed");
            list.GetTemporary(A, 4, 4, TargetFormat.ARGBFloat);
            list.DrawFullScreen(TextureRef.None, A, sheet, "MODE");
            list.Copy(A, target);
            list.ReleaseTemporary(A);
            Graphics.ExecuteCommandList(list);
            return Read(target)[5];
        }

        Assert.Equal(new Vector4(0.5f, 0, 0, 1), Draw(0));
        Assert.Equal(new Vector4(0, 0.5f, 0, 1), Draw(1));
        Assert.Equal(new Vector4(0, 0, 0.5f, 1), Draw(null)); // the declared default, 2
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), Draw(0)); // back to a program compiled before

        // the fixed int is a constant of the program, the plain one stays a uniform
        var names = Graphics.Device.GetUniforms(shader.GetProgram(0, 0, new FixedValues(1, 0, 0, 0))!.Program).Select(u => u.Name).ToArray();
        Assert.Contains("_Scale", names);
        Assert.DoesNotContain("_Mode", names);
    }

    [Fact]
    public void A_kernel_runs_with_the_values_the_list_set_for_its_fixed_ints()
    {
        using var gl = new GlContext(8, 8);
        var program = ComputeProgram.FromText("Test/FixedWrite", ModeProgram);
        int kernel = program.FindKernel("Write");
        var first = new RenderTarget(4, 4, 0, TargetFormat.ARGBFloat) { Name = "first", ComputeWritable = true };
        var second = new RenderTarget(4, 4, 0, TargetFormat.ARGBFloat) { Name = "second", ComputeWritable = true };
        var list = new CommandList("fixed kernel");
        list.SetComputeInt(program, Shader.PropertyId("Mode"), 3);
        list.SetComputeTexture(program, kernel, OutId, first);
        list.Dispatch(program, kernel, 1, 1, 1);
        list.SetComputeInt(program, Shader.PropertyId("Offset"), 5);
        list.SetComputeTexture(program, kernel, OutId, second);
        list.Dispatch(program, kernel, 1, 1, 1);
        Graphics.ExecuteCommandList(list);

        AssertAll(Read(first), new Vector4(3, 0, 3, 1), "Mode 3, Offset unset (0)");
        AssertAll(Read(second), new Vector4(3, 5, 8, 1), "Mode 3, Offset 5");
    }
}
