using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The edge of the sun's shadow seen from just above, so that its texels span several pixels.</summary>
[Collection("GL")]
public class ShadowEdgeTests
{
    const int Size = 128;

    // Luma along the ground across the shadow's end, from the sun (z = -4.9) to inside it (z = -3), and the
    // ground's size in pixels of one shadow texel.
    static (float[] row, float texelPixels) ScanEdge(LightShadows kind)
    {
        using var gl = new GlContext(Size, Size);
        SceneLighting.AmbientIntensity = 0.3f;
        // the race's texel size (2048 texels over a 90 m shadow distance), seen from close by
        SceneLighting.ShadowResolution = 2048;
        SceneLighting.ShadowDistance = 90f;
        var sunGo = new Entity("Sun");
        sunGo.Transform.Rotation = Maths.LookRotation(-Vector3.Normalize(new Vector3(1, 2, 0)), Vector3.UnitY);
        sunGo.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.5f; l.Shadows = kind; });
        var cam = RenderTests.MakeCamera(new Vector3(-1.1f, 2.5f, -4), new Vector3(-1.1f, 0, -4), up: Vector3.UnitX);
        RenderTests.MakeObject(PrimitiveShape.Plane, RenderTests.Lit(Color.Grey), Vector3.Zero);
        // a wall 2 high and 8 long: its shadow reaches 1 m past it towards -x, its end's edge runs along x at z = -4
        RenderTests.MakeObject(PrimitiveShape.Cube, RenderTests.Lit(Color.White), new Vector3(0, 1, 0), new Vector3(1, 2, 8));
        var img = gl.Frame();

        var a = cam.WorldToScreen(new Vector3(-1.1f, 0, -4.9f));
        var b = cam.WorldToScreen(new Vector3(-1.1f, 0, -3f));
        int n = (int)MathF.Round(Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
        var row = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            int x = (int)MathF.Round(a.X + (b.X - a.X) * t), y = (int)MathF.Round(a.Y + (b.Y - a.Y) * t);
            row[i] = img.Luma(x, y, x + 1, y + 1);
        }
        float pixelsPerMetre = n / 1.9f;
        return (row, ForwardRenderer.lastShadowTexel * pixelsPerMetre);
    }

    // how many pixels lie between 10% and 90% of the way from the shadow to the lit ground
    static int RampPixels(float[] row)
    {
        float lit = row[0], dark = row[^1];
        int count = 0;
        foreach (var v in row)
            if (v > dark + 0.1f * (lit - dark) && v < lit - 0.1f * (lit - dark)) count++;
        return count;
    }

    [Fact]
    public void Soft_shadow_fades_over_a_few_texels_and_is_as_dark_inside_as_a_hard_one()
    {
        var (hard, texel) = ScanEdge(LightShadows.Hard);
        var (soft, _) = ScanEdge(LightShadows.Soft);
        Assert.True(texel > 3, $"the fixture needs shadow texels of several pixels, not {texel:0.0}");
        Assert.True(hard[0] > hard[^1] + 30, $"the ground in the sun {hard[0]:0} should be brighter than in the shadow {hard[^1]:0}");

        // the same light outside and the same darkness well inside the shadow
        Assert.True(MathF.Abs(soft[0] - hard[0]) < 3, $"lit ground: soft {soft[0]:0} vs hard {hard[0]:0}");
        Assert.True(MathF.Abs(soft[^1] - hard[^1]) < 3, $"inside the shadow: soft {soft[^1]:0} vs hard {hard[^1]:0}");

        // a hard edge steps within about a texel; a soft one fades over about two
        int hardRamp = RampPixels(hard), softRamp = RampPixels(soft);
        Assert.True(hardRamp <= texel + 1, $"hard edge ramp {hardRamp} px for texels of {texel:0.0} px");
        Assert.True(softRamp >= 1.5f * texel, $"soft edge ramp {softRamp} px should span at least 1.5 texels of {texel:0.0} px");
        // and fades smoothly, without a step from one pixel to the next
        float contrast = soft[0] - soft[^1];
        for (int i = 1; i < soft.Length; i++)
            Assert.True(MathF.Abs(soft[i] - soft[i - 1]) < 0.25f * contrast, $"soft edge steps from {soft[i - 1]:0} to {soft[i]:0} at pixel {i}");
    }
}
