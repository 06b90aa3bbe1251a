using System.Numerics;
using Engine;
using Ostrova;

namespace Content;

/// <summary>
/// The race cameras: a chase rig whose "Main Camera" child carries the camera, the listener and the shake, a close
/// chase camera and a slowly orbiting track overview, with the switch that picks one of them. Each camera has its own
/// post-processing stack, which draws the effects of the scene's volume.
/// </summary>
public static class CameraRig
{
    public sealed class Parts
    {
        public Entity rig = null!;
        public Entity mainCamera = null!;
        public Entity closeCamera = null!;
        public Entity trackCamera = null!;
        public CameraSwitch cameraSwitch = null!;
        public Shake_Utility shake = null!;
    }

    /// <summary>Builds the cameras with the overview circling the middle of <paramref name="path"/>.</summary>
    public static Parts Build(Tracks.TrackPath path)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < path.Count; i++)
        {
            min = Vector3.Min(min, path.Point(i));
            max = Vector3.Max(max, path.Point(i));
        }
        var size = max - min;
        return Build((min + max) / 2, System.MathF.Max(size.X, size.Z) / 2);
    }

    /// <summary>Builds the cameras; the overview circles <paramref name="trackCentre"/> at about the track's radius.</summary>
    public static Parts Build(Vector3 trackCentre, float trackRadius)
    {
        var p = new Parts();

        p.rig = new Entity("Camera Rig");
        p.rig.AddComponent<SmoothFollow>(f =>
        {
            f.distance = 6.5f;
            f.height = 2.2f;
            f.heightDamping = 3f;
            f.offset = new Vector3(0, 1.1f, 0);
        });
        p.mainCamera = new Entity("Main Camera", p.rig.Transform) { Tag = "MainCamera" };
        AddCamera(p.mainCamera, 55f);
        p.shake = p.mainCamera.AddComponent<Shake_Utility>();

        p.closeCamera = new Entity("Close Camera");
        AddCamera(p.closeCamera, 60f);
        // low and close behind the car, but above its tyre smoke
        p.closeCamera.AddComponent<SmoothFollow2>(f => { f.height = 2f; f.distance = 6f; f.Angle = 10f; });
        p.closeCamera.SetActive(false);

        var centre = new Entity("Track Camera Centre");
        centre.Transform.Position = trackCentre;
        p.trackCamera = new Entity("Track Camera");
        float r = System.MathF.Max(trackRadius, 20f);
        p.trackCamera.Transform.Position = trackCentre + new Vector3(r * 0.8f, r * 0.55f, -r * 0.8f);
        p.trackCamera.Transform.LookAt(trackCentre);
        AddCamera(p.trackCamera, 50f);
        p.trackCamera.AddComponent<CameraRotator>(c => { c.target = centre; c.speed = 6f; });
        p.trackCamera.SetActive(false);

        // slot 0 is filled with the "Main Camera" at start-up
        p.cameraSwitch = new Entity("Camera Switch").AddComponent<CameraSwitch>(s =>
            s.cameras = new Entity?[] { null, p.closeCamera, p.trackCamera });
        return p;
    }

    static void AddCamera(Entity go, float fov)
    {
        go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fov;
            c.Near = 0.2f;
            c.Far = 2000f;
        });
        go.AddComponent<AudioListener>();
        go.AddComponent<EffectStack>();
    }
}
