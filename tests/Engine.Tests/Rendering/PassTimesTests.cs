using System;
using System.Numerics;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.Rendering;

/// <summary>GPU timers around the frame's passes: what a developer's --pass-times table is made of.</summary>
[Collection("GL")]
public class PassTimesTests
{
    [Theory]
    [InlineData(RenderingPath.Forward)]
    [InlineData(RenderingPath.Deferred)]
    public void Passes_that_draw_are_timed_and_passes_that_do_not_read_zero(RenderingPath path)
    {
        using var gl = new GlContext(64, 64);
        try
        {
            PassTimes.Enabled = true;
            var cam = MakeCamera(new Vector3(0, 2, -6), Vector3.Zero, CameraClear.Sky);
            cam.RenderingPath = path;
            MakeObject(PrimitiveShape.Cube, Lit(Color.White), Vector3.Zero);
            var ms = new double[PassTimes.Names.Count];
            bool got = false;
            // results come back a few frames late
            for (int i = 0; i < 8 && !got; i++) { gl.Frame(); got = PassTimes.TakeFinishedFrame(ms); }
            Assert.True(got, "no frame's pass times came back");
            Assert.False(PassTimes.TakeFinishedFrame(ms), "the same frame was handed out twice");

            Assert.True(ms[(int)FramePass.Opaque] > 0, "the opaque pass was not timed");
            Assert.True(ms[(int)FramePass.Sky] > 0, "the sky was not timed");
            Assert.True(ms[(int)FramePass.Resolve] > 0, "the resolve was not timed");
            // nothing is projected and there is no UI
            Assert.Equal(0, ms[(int)FramePass.Projectors], 3);
            Assert.Equal(0, ms[(int)FramePass.Ui]);
            if (path == RenderingPath.Deferred) Assert.True(ms[(int)FramePass.DeferredLighting] > 0, "the deferred lighting was not timed");
            else Assert.Equal(0, ms[(int)FramePass.DeferredLighting]);
            foreach (var v in ms) Assert.True(double.IsFinite(v) && v >= 0);
        }
        finally { PassTimes.Enabled = false; }
    }

    [Fact]
    public void Nothing_is_timed_while_timing_is_off()
    {
        using var gl = new GlContext(32, 32);
        PassTimes.Enabled = false;
        MakeCamera(new Vector3(0, 2, -6), Vector3.Zero);
        MakeObject(PrimitiveShape.Cube, Lit(Color.White), Vector3.Zero);
        var ms = new double[PassTimes.Names.Count];
        for (int i = 0; i < 6; i++) gl.Frame();
        Assert.False(PassTimes.TakeFinishedFrame(ms));
    }
}
