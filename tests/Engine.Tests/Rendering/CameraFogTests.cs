using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderTests;

namespace Engine.Tests.Rendering;

/// <summary>The camera's distance fog image effect.</summary>
[Collection("GL")]
public class CameraFogTests
{
    [Theory]
    [InlineData(RenderingPath.Forward)]
    [InlineData(RenderingPath.Deferred)]
    public void Fog_tints_far_pixels_more_than_near_ones_and_is_gone_when_disabled(RenderingPath path)
    {
        using var gl = new GlContext(64, 32);
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 1), CameraClear.Color);
        cam.RenderingPath = path;
        cam.BackgroundColor = new Color(0, 0, 1);
        // a near white cube on the left, a far one as large on screen on the right
        MakeObject(PrimitiveShape.Cube, Unlit(Color.White), new Vector3(-1, 0, 4));
        MakeObject(PrimitiveShape.Cube, Unlit(Color.White), new Vector3(10, 0, 40), new Vector3(10));
        var plain = gl.Frame();
        var near = cam.WorldToScreen(new Vector3(-1, 0, 3.5f));
        var far = cam.WorldToScreen(new Vector3(10, 0, 35f));
        int nx = (int)near.X, ny = (int)near.Y, fx = (int)far.X, fy = (int)far.Y;
        Assert.True(plain[nx, ny].G > 220 && plain[fx, fy].G > 220, $"both cubes white without fog: {plain[nx, ny]} {plain[fx, fy]}");

        var fog = cam.Entity.AddComponent<CameraFog>();
        fog.Color = new Color(1, 0, 0);
        fog.StartDistance = 0;
        fog.EndDistance = 50;
        var fogged = gl.Frame();
        Rgba8 n = fogged[nx, ny], f = fogged[fx, fy];
        Assert.True(f.G < n.G - 40, $"the far cube fades more than the near one: near {n}, far {f}");
        Assert.True(n.G > 170, $"the near cube keeps most of its colour: {n}");
        Assert.True(f.R > 220 && f.G < 190 && f.B < 190, $"the far cube turns towards the fog's red: {f}");
        Assert.Equal(plain[1, 1], fogged[1, 1]); // nothing drawn there: the background stays

        fog.Enabled = false;
        var off = gl.Frame();
        Assert.Equal(plain[nx, ny], off[nx, ny]);
        Assert.Equal(plain[fx, fy], off[fx, fy]);
    }
}
