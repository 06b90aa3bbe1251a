using System;
using System.Numerics;
using Engine;
using Engine.Tests.Rendering;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.PostProcessing;

/// <summary>The stack's own screen-space reflections on a glossy floor.</summary>
[Collection("GL")]
public class SimpleReflectionsTests
{
    /// <summary>A bright red box standing on a dark glossy floor, seen from low down; returns the screen point where
    /// the floor would mirror the box's front face.</summary>
    static (SimpleReflections reflections, Camera cam, Vector2 mirror, Vector2 box) Scene(RenderingPath path, float floorSmoothness = 0.95f)
    {
        SceneLighting.AmbientIntensity = 0.3f;
        var cam = MakeCamera(new Vector3(0, 1.2f, -6), new Vector3(0, 0.3f, 0), CameraClear.Color);
        cam.RenderingPath = path;
        cam.Entity.AddComponent<EffectStack>();
        var sun = new Entity("Sun");
        sun.Transform.Rotation = Maths.LookRotation(new Vector3(-0.3f, -1f, 0.4f), Vector3.UnitY);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1f; });
        var floor = Lit(new Color(0.15f, 0.15f, 0.15f));
        floor.SetFloat("_Smoothness", floorSmoothness);
        floor.SetFloat("_Metalness", 0.6f);
        MakeObject(PrimitiveShape.Plane, floor, Vector3.Zero, new Vector3(3, 1, 3));
        var red = Lit(new Color(1, 0, 0));
        red.SetColor("_EmissionColor", new Color(2f, 0, 0));
        MakeObject(PrimitiveShape.Cube, red, new Vector3(0, 0.5f, 0));
        var volume = new Entity("Volume").AddComponent<EffectVolume>();
        var reflections = volume.Profile.Add<SimpleReflections>();
        var mirror = cam.WorldToScreen(new Vector3(0, -0.35f, -0.5f));
        var box = cam.WorldToScreen(new Vector3(0, 0.5f, -0.5f));
        return (reflections, cam, new Vector2(mirror.X, mirror.Y), new Vector2(box.X, box.Y));
    }

    static float Redness(Engine.Tests.Rendering.Image img, Vector2 at)
    {
        float sum = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var c = img[(int)at.X + dx, (int)at.Y + dy];
                sum += c.R - (c.G + c.B) * 0.5f;
            }
        return sum / 9f;
    }

    [Fact]
    public void On_the_deferred_path_the_floor_below_the_box_turns_red()
    {
        using var gl = new GlContext(96, 64);
        var (reflections, cam, mirror, box) = Scene(RenderingPath.Deferred);
        Assert.Equal(RenderingPath.Deferred, cam.ActualRenderingPath);
        var without = gl.Frame(2);
        reflections.Enabled.Value = true;
        var with = gl.Frame(2);
        with.Save("/tmp/stack/reflections-on.png");
        without.Save("/tmp/stack/reflections-off.png");

        Assert.True(with[(int)box.X, (int)box.Y].R > 200, $"the box itself is red: {with[(int)box.X, (int)box.Y]}");
        float before = Redness(without, mirror), after = Redness(with, mirror);
        Assert.True(after > before + 25, $"the floor under the box: redness {before} without reflections, {after} with");
        // far from the box the floor mirrors only the dark background: no red appears there
        var side = new Vector2(4, mirror.Y);
        Assert.True(Math.Abs(Redness(with, side) - Redness(without, side)) < 6, "the floor beside the box stays as it was");
    }

    [Fact]
    public void A_rough_floor_reflects_nothing()
    {
        using var gl = new GlContext(96, 64);
        var (reflections, _, mirror, _) = Scene(RenderingPath.Deferred, floorSmoothness: 0.3f);
        var without = gl.Frame(2);
        reflections.Enabled.Value = true;
        var with = gl.Frame(2);
        Assert.Equal(Redness(without, mirror), Redness(with, mirror));
    }

    [Fact]
    public void On_a_forward_camera_the_gate_is_shut_and_the_image_stays_the_same()
    {
        using var gl = new GlContext(96, 64);
        var (reflections, _, mirror, _) = Scene(RenderingPath.Forward);
        var without = gl.Frame(2);
        reflections.Enabled.Value = true;
        var with = gl.Frame(2);
        Assert.Equal(Redness(without, mirror), Redness(with, mirror));
    }

    public static TheoryData<string, bool> Settings => new()
    {
        { "defaults", true },
        { "intensity 0", false },
        { "intensity NaN", false },
        { "no steps", false },
        { "no ray length", false },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_gate_needs_something_to_draw(string change, bool passes)
    {
        World.Reset();
        var s = new SimpleReflections();
        s.Enabled.Value = true;
        switch (change)
        {
            case "intensity 0": s.Intensity.Value = 0; break;
            case "intensity NaN": s.Intensity.Value = float.NaN; break;
            case "no steps": s.Steps.Value = 0; break;
            case "no ray length": s.MaxDistance.Value = 0; break;
        }
        var cam = new Entity("Camera").AddComponent<Camera>();
        var frame = new CameraFrame
        {
            Camera = cam, Device = Graphics.Device, Path = RenderingPath.Deferred, Width = 4, Height = 4,
            Depth = new GpuTexture(1), GBufferNormal = new GpuTexture(2), GBufferSpecular = new GpuTexture(3),
        };
        var context = new EffectContext { Camera = cam, Frame = frame, ActualPath = RenderingPath.Deferred };
        Assert.Equal(passes, s.IsEnabledAndSupported(context));
        World.Reset();
    }
}
