using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection("GL")]
public class RenderTests
{
    static Camera MakeCamera(Vector3 pos, Vector3 lookAt, CameraClearFlags clear = CameraClearFlags.SolidColor)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = pos;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = clear;
        cam.backgroundColor = Color.black;
        return cam;
    }

    static GameObject MakeObject(PrimitiveType type, Material mat, Vector3 pos, Vector3? scale = null)
    {
        var go = new GameObject(type.ToString());
        go.transform.position = pos;
        if (scale != null) go.transform.localScale = scale.Value;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return go;
    }

    static Material Unlit(Color c) => new(Shader.Find("Unlit/Color")!) { color = c };

    [Fact]
    public void Red_unlit_cube_covers_the_expected_region()
    {
        using var gl = new GlContext(64, 64);
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        MakeObject(PrimitiveType.Cube, Unlit(Color.red), Vector3.Zero);
        var img = gl.Frame();

        // the front face (z = -0.5) seen from 4.5 m with a 60 degree view spans 32 +- 6 pixels
        var center = img[32, 32];
        Assert.True(center.r > 200 && center.g < 20 && center.b < 20, $"centre is {center}");
        Assert.True(img[27, 27].r > 200, $"inside corner is {img[27, 27]}");
        foreach (var (x, y) in new[] { (32, 44), (32, 20), (20, 32), (44, 32), (2, 2), (61, 61) })
            Assert.True(img[x, y].r < 10, $"({x},{y}) should be background but is {img[x, y]}");
    }
}
