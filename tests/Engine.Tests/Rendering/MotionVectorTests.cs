using System;
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.Rendering;

/// <summary>Per-pixel screen motion since the last frame, on both paths.</summary>
[Collection("GL")]
public class MotionVectorTests
{
    const float Step = 0.1f;

    static (Camera cam, DeferredTests.Grab grab) Scene(RenderingPath path)
    {
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.Color);
        cam.RenderingPath = path;
        cam.WantsMotionVectors = path == RenderingPath.Forward; // the deferred path always draws them
        var grab = new DeferredTests.Grab();
        cam.AddPass(CameraStage.BeforeTransparent, grab);
        return (cam, grab);
    }

    static Vector2 MotionAt(DeferredTests.Grab g, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreen(world);
        var m = g.At(g.Motion!, (int)s.X, (int)s.Y);
        return new Vector2(m.X, m.Y);
    }

    [Theory]
    [InlineData(RenderingPath.Forward)]
    [InlineData(RenderingPath.Deferred)]
    public void A_moving_cube_shows_its_motion_and_a_still_one_none(RenderingPath path)
    {
        using var gl = new GlContext(64, 48);
        var (cam, grab) = Scene(path);
        var moving = MakeObject(PrimitiveShape.Cube, Lit(Color.Red), new Vector3(-1.2f, 0, 0));
        var still = MakeObject(PrimitiveShape.Cube, Lit(Color.Green), new Vector3(1.2f, 0, 0));

        gl.Frame();
        Assert.Equal(path, grab.Path);
        Assert.NotNull(grab.Motion);
        Assert.Equal(grab.ViewProjection, grab.PreviousViewProjection);
        Assert.True(MotionAt(grab, cam, moving.Transform.Position).Length() < 1e-4f, "first frame: no history, no motion");

        moving.Transform.Position += new Vector3(Step, 0, 0);
        gl.Frame();
        var m = MotionAt(grab, cam, moving.Transform.Position);
        // 0.1 m across at 5 m with a 60 degree view spans 0.1 / (2 tan 30 * 5 * aspect) of the width
        float expected = Step / (2 * MathF.Tan(MathF.PI / 6) * 5 * cam.Aspect);
        Assert.True(MathF.Abs(m.X - expected) < expected * 0.2f && MathF.Abs(m.Y) < 1e-3f, $"moving cube {m}, expected ({expected}, 0)");
        Assert.True(MotionAt(grab, cam, still.Transform.Position).Length() < 1e-4f, "the still cube does not move");
        Assert.True(MathF.Abs(grab.At(grab.Motion!, 1, 1).X) < 1e-4f, "nor does the background");

        // with nothing moving the next frame shows no motion at all
        gl.Frame();
        Assert.True(MotionAt(grab, cam, moving.Transform.Position).Length() < 1e-4f);
    }

    [Fact]
    public void A_teleported_object_shows_no_motion_and_a_moving_camera_moves_everything()
    {
        using var gl = new GlContext(64, 48);
        var (cam, grab) = Scene(RenderingPath.Deferred);
        var cube = MakeObject(PrimitiveShape.Cube, Lit(Color.Red), new Vector3(-1.2f, 0, 0));
        var body = cube.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var still = MakeObject(PrimitiveShape.Cube, Lit(Color.Green), new Vector3(1.2f, 0, 0));
        gl.Frame(2);

        body.Position = new Vector3(-0.6f, 0, 0);
        gl.Frame();
        Assert.Equal(-0.6f, cube.Transform.Position.X, 3);
        Assert.True(MotionAt(grab, cam, cube.Transform.Position).Length() < 1e-4f, $"teleported: {MotionAt(grab, cam, cube.Transform.Position)}");

        // the camera steps right: the still cube moves left on screen
        cam.Transform.Position += new Vector3(Step, 0, 0);
        gl.Frame();
        Assert.NotEqual(grab.ViewProjection, grab.PreviousViewProjection);
        var m = MotionAt(grab, cam, still.Transform.Position);
        Assert.True(m.X < -0.01f && MathF.Abs(m.Y) < 1e-3f, $"still cube seen from a moving camera: {m}");
    }

    [Fact]
    public void A_forward_camera_that_does_not_ask_gets_no_motion_vectors()
    {
        using var gl = new GlContext(32, 32);
        var (cam, grab) = Scene(RenderingPath.Forward);
        cam.WantsMotionVectors = false;
        MakeObject(PrimitiveShape.Cube, Lit(Color.Red), Vector3.Zero);
        gl.Frame();
        Assert.Null(grab.Motion);
    }
}
