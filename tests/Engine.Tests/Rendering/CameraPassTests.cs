using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.Rendering;

/// <summary>Extra passes a camera runs between its opaque and transparent drawing and before tonemapping.</summary>
[Collection("GL")]
public class CameraPassTests
{
    sealed class Fill : ICameraPass
    {
        public Color Color;
        public readonly List<(CameraStage stage, int w, int h, bool depth)> Calls = new();
        public void Render(CameraFrame f)
        {
            Calls.Add((f.Stage, f.Width, f.Height, f.Depth.Valid));
            f.Device.BindTarget(f.ColorTarget, 0, 0, f.Width, f.Height);
            f.Device.Clear(true, Color, false);
        }
    }

    sealed class Throws : ICameraPass
    {
        public void Render(CameraFrame f) => throw new System.InvalidOperationException("broken effect");
    }

    [Fact]
    public void A_pass_before_transparent_lies_under_transparent_objects_and_one_before_tonemap_over_everything()
    {
        using var gl = new GlContext(32, 32);
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.Color);
        var glass = MakeObject(PrimitiveShape.Cube, new Material(Shader.Find("Flat/Transparent")!) { Color = new Color(0, 0, 1, 0.5f) }, Vector3.Zero);
        var early = new Fill { Color = Color.Red };
        cam.AddPass(CameraStage.BeforeTransparent, early);

        var img = gl.Frame();
        Assert.Equal([(CameraStage.BeforeTransparent, 32, 32, true)], early.Calls);
        Assert.True(img[16, 16].R > 80 && img[16, 16].B > 80, $"half-clear blue drawn over the pass's red: {img[16, 16]}");
        Assert.True(img[1, 1].R > 200 && img[1, 1].B < 10, $"outside the glass the pass's red: {img[1, 1]}");

        var late = new Fill { Color = Color.Green };
        cam.AddPass(CameraStage.BeforeTonemap, late);
        img = gl.Frame();
        Assert.True(img[16, 16].G > 200 && img[16, 16].R < 10, $"the late pass covers everything: {img[16, 16]}");

        Assert.True(cam.RemovePass(CameraStage.BeforeTonemap, late));
        Assert.True(gl.Frame()[1, 1].R > 200);
    }

    [Fact]
    public void A_failing_pass_is_logged_and_the_frame_goes_on()
    {
        using var gl = new GlContext(32, 32);
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, CameraClear.Color);
        cam.BackgroundColor = Color.Blue;
        cam.AddPass(CameraStage.BeforeTransparent, new Throws());
        TestSupport.LoggedErrors.Expect("broken effect");
        var img = gl.Frame();
        Assert.True(img[16, 16].B > 200, $"the camera's own image still drawn: {img[16, 16]}");
    }
}
