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
        Screen.width = 200;
        Screen.height = 100;
    }

    static Camera Make(string tag, Vector3 pos)
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.position = pos;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_tagged_MainCamera()
    {
        var other = Make("Untagged", Vector3.Zero);
        var a = Make("MainCamera", Vector3.Zero);
        var b = Make("MainCamera", Vector3.Zero);
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Same(b, Camera.main);
        b.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.Same(other, Camera.allCameras[0]);
        EngineObject.Destroy(other.gameObject);
        World.Tick(0.016f);
        Assert.Equal(0, Camera.allCamerasCount);
    }

    [Fact]
    public void World_to_screen_and_back()
    {
        var cam = Make("MainCamera", new Vector3(0, 0, -10));
        cam.fieldOfView = 90;
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(new Vector3(100, 50, 10), centre);
        // at 90 degrees the top edge at distance 10 is 10 up
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 0));
        Assert.Equal(100, top.Y, 3);
        var right = cam.WorldToScreenPoint(new Vector3(20, 0, 0));
        Assert.Equal(200, right.X, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0); // behind

        var ray = cam.ScreenPointToRay(new Vector3(150, 75, 0));
        var hit = ray.origin + ray.direction * ((0 - ray.origin.Z) / ray.direction.Z);
        Assert.Equal(new Vector3(10, 5, 0), hit, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void Projection_maps_near_to_zero_and_far_to_one()
    {
        var cam = Make("MainCamera", Vector3.Zero);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 100;
        var p = cam.projectionMatrix;
        var n = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var f = Vector4.Transform(new Vector4(0, 0, 100, 1), p);
        Assert.Equal(0, n.Z / n.W, 4);
        Assert.Equal(1, f.Z / f.W, 4);
    }

    [Fact]
    public void Field_of_view_is_kept_in_range_and_deferred_falls_back_to_forward()
    {
        var cam = Make("MainCamera", Vector3.Zero);
        cam.fieldOfView = 70;
        Assert.Equal(70, cam.fieldOfView);
        cam.fieldOfView = 500;
        Assert.Equal(179, cam.fieldOfView);
        cam.renderingPath = RenderingPath.Deferred;
        Assert.Equal(RenderingPath.Deferred, cam.renderingPath);
        Assert.Equal(RenderingPath.Forward, cam.actualRenderingPath);
    }

    sealed class Vec3Tolerance : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        readonly float _e;
        public Vec3Tolerance(float e) => _e = e;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _e;
        public int GetHashCode(Vector3 v) => 0;
    }
}
