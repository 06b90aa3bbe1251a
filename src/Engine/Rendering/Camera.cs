using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }
public enum RenderingPath { Forward, Deferred }

/// <summary>
/// A perspective view of the scene looking along its transform's +z. Enabled cameras draw every frame in order of
/// <see cref="depth"/>, into the window or into <see cref="targetTexture"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    internal static readonly List<Camera> _all = new();
    float _fov = 60f;

    public float fieldOfView
    {
        get => _fov;
        set => _fov = Math.Clamp(value, 1e-3f, 179f);
    }

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public float depth { get; set; }
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask { get; set; } = -1;
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The path asked for.</summary>
    public RenderingPath renderingPath { get; set; } = RenderingPath.Forward;

    /// <summary>The path used: deferred shading is not available in this renderer yet, so every camera draws forward.</summary>
    public RenderingPath actualRenderingPath => RenderingPath.Forward;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in _all)
                if (c.isActiveAndEnabled && c.gameObject.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            foreach (var c in _all) if (c.isActiveAndEnabled) n++;
            return n;
        }
    }

    /// <summary>Every enabled camera on an active object.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            foreach (var c in _all) if (c.isActiveAndEnabled) list.Add(c);
            return list.ToArray();
        }
    }

    public int pixelWidth => targetTexture?.width ?? Math.Max(1, Screen.width);
    public int pixelHeight => targetTexture?.height ?? Math.Max(1, Screen.height);
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>World to camera space (left-handed, camera looking along +z), for row vectors.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(RigidLocalToWorld(), out var view);
            return view;
        }
    }

    Matrix4x4 RigidLocalToWorld() => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera to clip space: depth 0 at the near plane, 1 at the far plane.</summary>
    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fov * MathF.PI / 180f, aspect, MathF.Max(1e-4f, nearClipPlane),
            MathF.Max(nearClipPlane + 1e-3f, farClipPlane));

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>Pixels from the bottom-left corner; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>0..1 across the view from the bottom-left corner; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, view.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        // z is the distance along the view axis
        float along = Vector3.Dot(ray.direction, transform.forward);
        return ray.origin + ray.direction * (MathF.Abs(along) < 1e-6f ? screen.Z : screen.Z / along);
    }

    /// <summary>The ray from the camera through a pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float t = MathF.Tan(_fov * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * t * aspect, (viewport.Y * 2 - 1) * t, 1);
        var dir = Vector3.Transform(local, transform.rotation);
        return new Ray(transform.position + Maths.SafeNormalize(dir) * nearClipPlane, dir);
    }

    internal override void EngineEnable()
    {
        Graphics.EnsureHooked();
        if (!_all.Contains(this)) _all.Add(this);
    }
    internal override void EngineDisable() => _all.Remove(this);
    internal override void EngineDestroy() => _all.Remove(this);
}
