using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Long passes handed to a software rasteriser in parts draw the same picture as passes handed over whole.</summary>
[Collection("GL")]
public class PassPartsTests
{
    static Image Draw(RenderingPath path, int drawsPerPart, out int handedOver, out bool software)
    {
        int before = ForwardRenderer.partsHandedOver;
        int saved = ForwardRenderer.drawsPerPart;
        ForwardRenderer.drawsPerPart = drawsPerPart;
        Graphics.RenderingPathOverride = path;
        try
        {
            using var gl = new GlContext(96, 64);
            RenderTests.MakeCamera(new Vector3(0, 3, -9), new Vector3(0, 0, 2));
            var sun = new Entity("Sun");
            sun.Transform.Rotation = Maths.LookRotation(new Vector3(-0.4f, -1f, 0.5f), Vector3.UnitY);
            var l = sun.AddComponent<Light>();
            l.Kind = LightKind.Directional;
            l.Shadows = LightShadows.Soft;
            RenderTests.MakeObject(PrimitiveShape.Plane, RenderTests.Lit(Color.White), Vector3.Zero, new Vector3(3, 1, 3));
            // cubes of distinct colours that hide one another, so the pre-pass and the lit pass must agree on depth
            for (int i = 0; i < 24; i++)
            {
                var c = new Color(0.2f + 0.03f * i, 1f - 0.035f * i, (i % 5) * 0.2f);
                RenderTests.MakeObject(PrimitiveShape.Cube, RenderTests.Lit(c),
                    new Vector3(-3 + (i % 6) * 1.2f, 0.5f + (i % 3) * 0.3f, -1 + (i / 6) * 1.3f), new Vector3(1.1f, 1f + (i % 4) * 0.4f, 1.1f));
            }
            var img = gl.Frame(2);
            handedOver = ForwardRenderer.partsHandedOver - before;
            software = Graphics.Device.Capabilities.Software;
            return img;
        }
        finally
        {
            ForwardRenderer.drawsPerPart = saved;
            Graphics.RenderingPathOverride = null;
        }
    }

    [Theory]
    [InlineData(RenderingPath.Forward)]
    [InlineData(RenderingPath.Deferred)]
    public void A_pass_handed_over_after_every_draw_draws_the_same_picture(RenderingPath path)
    {
        var whole = Draw(path, 0, out int none, out _);
        var parts = Draw(path, 1, out int handedOver, out bool software);
        Assert.Equal(0, none);
        // the software device of the tests hands each draw over; a GPU never does
        Assert.True(software ? handedOver >= 20 : handedOver == 0, $"{handedOver} hand-overs");
        int differing = 0;
        for (int y = 0; y < whole.height; y++)
            for (int x = 0; x < whole.width; x++)
                if (!whole[x, y].Equals(parts[x, y])) differing++;
        Assert.Equal(0, differing);
        Assert.True(whole.Luma(0, 0, whole.width, whole.height) > 10f, "the scene drew nothing");
    }
}
