using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// Where a command list pays to wait: a memory barrier only before a command that touches what a kernel stored, one
/// for a whole run of kernels. What every later command reads stays the kernels' output.
/// </summary>
[Collection("GL")]
public class CommandListSyncTests
{
    static readonly int ValueId = Shader.PropertyId("_Value");
    static readonly int OutId = Shader.PropertyId("_Out");
    static readonly int InId = Shader.PropertyId("_In");
    static readonly int TintId = Shader.PropertyId("_Tint");
    static readonly int LevelId = Shader.PropertyId("_Level");
    static readonly int A = Shader.PropertyId("_SyncA"), B = Shader.PropertyId("_SyncB");

    const string DoubleProgram = """
        // reads one image and stores twice its value into another
        #pragma kernel Double
        layout(local_size_x = 8, local_size_y = 8) in;
        layout(rgba16f) uniform readonly image2D _In;
        layout(rgba16f) uniform writeonly image2D _Out;
        void Double() { ivec2 p = ivec2(gl_GlobalInvocationID.xy); imageStore(_Out, p, imageLoad(_In, p) * 2.0); }
        """;

    sealed class Fixture : IDisposable
    {
        public readonly GlContext Gl = new(16, 16);
        public readonly ComputeProgram Fill = ComputeProgram.FromText("Test/Fill", CommandListTests.FillProgram);
        public readonly ComputeProgram Double = ComputeProgram.FromText("Test/Double", DoubleProgram);
        public readonly PassSheet Tint = new(Shader.FromText("Test/Tint", CommandListTests.TintShader));
        public readonly RenderTarget Result = new(8, 8, 0, TargetFormat.ARGBHalf) { Name = "result" };

        public Fixture()
        {
            Tint.SetVector(TintId, Vector4.One);
            Tint.SetFloat(LevelId, 0);
        }

        public void FillWith(CommandList list, int id, Vector4 value)
        {
            int k = Fill.FindKernel("Fill");
            list.GetTemporary(id, 8, 8, TargetFormat.ARGBHalf, randomWrite: true);
            list.SetComputeVector(Fill, ValueId, value);
            list.SetComputeTexture(Fill, k, OutId, id);
            list.Dispatch(Fill, k, 1, 1, 1);
        }

        /// <summary>Runs a list and tells how many barriers it cost.</summary>
        public int Run(CommandList list)
        {
            int b = Gl.device.memoryBarriers;
            Graphics.ExecuteCommandList(list);
            return Gl.device.memoryBarriers - b;
        }

        public void Dispose() => Gl.Dispose();
    }

    public static TheoryData<string, int, float> BarrierLists => new()
    {
        // two kernels into their own images, then a pass reads the first: one barrier covers both
        { "two kernels, then a pass", 1, 0.25f },
        // a kernel reads what the one before stored, and a pass reads that: a barrier before each reader
        { "a kernel reading a kernel", 2, 0.5f },
        // nothing in the list reads the last kernel's image: its barrier comes at the end, for what runs after
        { "a kernel last", 2, 0.25f },
        // a copy from a kernel's image waits for its stores
        { "a copy of a kernel's image", 1, 0.25f },
    };

    [Theory]
    [MemberData(nameof(BarrierLists))]
    public void A_barrier_comes_before_the_first_command_that_touches_a_kernels_output_and_covers_all_kernels_before_it(
        string shape, int barriers, float red)
    {
        using var f = new Fixture();
        var list = new CommandList(shape);
        f.FillWith(list, A, new Vector4(0.25f, 0, 0, 1));
        switch (shape)
        {
            case "two kernels, then a pass":
                f.FillWith(list, B, new Vector4(0, 0.5f, 0, 1));
                list.DrawFullScreen(A, f.Result, f.Tint, 0);
                break;
            case "a kernel reading a kernel":
            {
                int k = f.Double.FindKernel("Double");
                list.GetTemporary(B, 8, 8, TargetFormat.ARGBHalf, randomWrite: true);
                list.SetComputeTexture(f.Double, k, InId, A);
                list.SetComputeTexture(f.Double, k, OutId, B);
                list.Dispatch(f.Double, k, 1, 1, 1);
                list.DrawFullScreen(B, f.Result, f.Tint, 0);
                break;
            }
            case "a kernel last":
                list.Copy(A, f.Result);
                f.FillWith(list, B, new Vector4(1, 1, 1, 1));
                break;
            case "a copy of a kernel's image":
                list.Copy(A, f.Result);
                break;
        }
        int paid = f.Run(list);
        Assert.Equal(barriers, paid);
        var expected = shape == "a kernel reading a kernel" ? new Vector4(red, 0, 0, 2) : new Vector4(red, 0, 0, 1);
        CommandListTests.AssertAll(CommandListTests.Read(f.Result), expected, shape);
    }

    [Fact]
    public void A_kernel_reading_an_image_a_kernel_of_the_last_run_stored_waits_for_it()
    {
        using var f = new Fixture();
        var history = new RenderTarget(8, 8, 0, TargetFormat.ARGBHalf) { ComputeWritable = true, Name = "history" };
        int fill = f.Fill.FindKernel("Fill"), twice = f.Double.FindKernel("Double");
        var first = new CommandList("store");
        first.SetComputeVector(f.Fill, ValueId, new Vector4(0.125f, 0, 0, 1));
        first.SetComputeTexture(f.Fill, fill, OutId, history);
        first.Dispatch(f.Fill, fill, 1, 1, 1);
        Assert.Equal(1, f.Run(first));

        var second = new CommandList("read");
        second.SetComputeTexture(f.Double, twice, InId, history);
        second.SetComputeTexture(f.Double, twice, OutId, f.Result);
        second.Dispatch(f.Double, twice, 1, 1, 1);
        f.Result.ComputeWritable = true;
        Assert.Equal(1, f.Run(second));
        CommandListTests.AssertAll(CommandListTests.Read(f.Result), new Vector4(0.25f, 0, 0, 2), "twice the history");
    }
}
