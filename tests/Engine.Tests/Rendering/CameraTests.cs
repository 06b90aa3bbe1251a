using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    public CameraTests()
    {
        World.Reset();
        Graphics.ReleaseDevice();
        Display.Width = 200;
        Display.Height = 100;
    }

    static Camera Make(string tag, Vector3 pos)
    {
        var go = new Entity("Cam") { Tag = tag };
        go.Transform.Position = pos;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_tagged_MainCamera()
    {
        var other = Make("Untagged", Vector3.Zero);
        var a = Make("MainCamera", Vector3.Zero);
        var b = Make("MainCamera", Vector3.Zero);
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        b.Entity.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal(1, Camera.Count);
        Assert.Same(other, Camera.All[0]);
        EngineObject.Destroy(other.Entity);
        World.Tick(0.016f);
        Assert.Equal(0, Camera.Count);
    }

    [Fact]
    public void World_to_screen_and_back()
    {
        var cam = Make("MainCamera", new Vector3(0, 0, -10));
        cam.FieldOfView = 90;
        var centre = cam.WorldToScreen(Vector3.Zero);
        Assert.Equal(new Vector3(100, 50, 10), centre);
        // at 90 degrees the top edge at distance 10 is 10 up
        var top = cam.WorldToScreen(new Vector3(0, 10, 0));
        Assert.Equal(100, top.Y, 3);
        var right = cam.WorldToScreen(new Vector3(20, 0, 0));
        Assert.Equal(200, right.X, 3);
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -20)).Z < 0); // behind

        var ray = cam.ScreenRay(new Vector3(150, 75, 0));
        var hit = ray.Origin + ray.Direction * ((0 - ray.Origin.Z) / ray.Direction.Z);
        Assert.Equal(new Vector3(10, 5, 0), hit, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void Projection_maps_near_to_zero_and_far_to_one()
    {
        var cam = Make("MainCamera", Vector3.Zero);
        cam.Near = 0.5f;
        cam.Far = 100;
        var p = cam.Projection;
        var n = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var f = Vector4.Transform(new Vector4(0, 0, 100, 1), p);
        Assert.Equal(0, n.Z / n.W, 4);
        Assert.Equal(1, f.Z / f.W, 4);
    }

    [Fact]
    public void Field_of_view_is_kept_in_range_and_deferred_falls_back_to_forward()
    {
        var cam = Make("MainCamera", Vector3.Zero);
        cam.FieldOfView = 70;
        Assert.Equal(70, cam.FieldOfView);
        cam.FieldOfView = 500;
        Assert.Equal(179, cam.FieldOfView);
        cam.RenderingPath = RenderingPath.Deferred;
        Assert.Equal(RenderingPath.Deferred, cam.RenderingPath);
        Assert.Equal(RenderingPath.Forward, cam.ActualRenderingPath);
    }

    sealed class Vec3Tolerance : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        readonly float _e;
        public Vec3Tolerance(float e) => _e = e;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _e;
        public int GetHashCode(Vector3 v) => 0;
    }
}
