using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective view of the scene looking along its transform's +z. Enabled cameras draw every frame in order of
/// <see cref="Order"/>, into the window or into <see cref="Target"/>.
/// </summary>
public sealed class Camera : Script
{
    internal static readonly List<Camera> _all = new();
    float _fov = 60f;

    public float FieldOfView
    {
        get => _fov;
        set => _fov = Math.Clamp(value, 1e-3f, 179f);
    }

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public float Order { get; set; }
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int VisibleLayers { get; set; } = -1;
    public RenderTarget? Target { get; set; }

    /// <summary>The path asked for.</summary>
    public RenderingPath RenderingPath { get; set; } = RenderingPath.Forward;

    /// <summary>The path used: deferred where asked for (or forced by <see cref="Graphics.RenderingPathOverride"/>) and the
    /// device and its shaders can do it, forward otherwise.</summary>
    public RenderingPath ActualRenderingPath =>
        (Graphics.RenderingPathOverride ?? RenderingPath) == RenderingPath.Deferred && ForwardRenderer.CanDrawDeferred(Graphics.Device)
            ? RenderingPath.Deferred
            : RenderingPath.Forward;

    /// <summary>Whether this camera draws a motion-vector image for its passes (a full-screen pass, then the objects
    /// that moved). The deferred path always draws one.</summary>
    public bool WantsMotionVectors { get; set; }

    // the view-projection of the last frame this camera drew, for motion vectors
    internal int _motionFrame = int.MinValue, _motionTeleports;
    internal Matrix4x4 _motionViewProj, _motionPreviousViewProj;

    internal readonly List<ICameraPass> _beforeTransparent = new(), _beforeTonemap = new();

    /// <summary>Adds extra drawing at a stage of this camera; passes of one stage run in the order added.</summary>
    public void AddPass(CameraStage stage, ICameraPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        var list = PassList(stage);
        if (!list.Contains(pass)) list.Add(pass);
    }

    public bool RemovePass(CameraStage stage, ICameraPass pass) => PassList(stage).Remove(pass);

    internal List<ICameraPass> PassList(CameraStage stage) => stage == CameraStage.BeforeTransparent ? _beforeTransparent : _beforeTonemap;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in _all)
                if (c.IsActiveAndEnabled && c.Entity.HasTag("MainCamera")) return c;
            return null;
        }
    }

    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var c in _all) if (c.IsActiveAndEnabled) n++;
            return n;
        }
    }

    /// <summary>Every enabled camera on an active object.</summary>
    public static Camera[] All
    {
        get
        {
            var list = new List<Camera>();
            foreach (var c in _all) if (c.IsActiveAndEnabled) list.Add(c);
            return list.ToArray();
        }
    }

    public int PixelWidth => Target?.Width ?? Math.Max(1, Display.Width);
    public int PixelHeight => Target?.Height ?? Math.Max(1, Display.Height);
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>World to camera space (left-handed, camera looking along +z), for row vectors.</summary>
    public Matrix4x4 View
    {
        get
        {
            Matrix4x4.Invert(RigidLocalToWorld(), out var view);
            return view;
        }
    }

    Matrix4x4 RigidLocalToWorld() => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Camera to clip space: depth 0 at the near plane, 1 at the far plane.</summary>
    public Matrix4x4 Projection =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fov * MathF.PI / 180f, Aspect, MathF.Max(1e-4f, Near),
            MathF.Max(Near + 1e-3f, Far));

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Pixels from the bottom-left corner; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = WorldToViewport(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>0..1 across the view from the bottom-left corner; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var view = Vector3.Transform(world, View);
        var clip = Vector4.Transform(new Vector4(view, 1), Projection);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, view.Z);
    }

    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var ray = ScreenRay(screen);
        // z is the distance along the view axis
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (MathF.Abs(along) < 1e-6f ? screen.Z : screen.Z / along);
    }

    /// <summary>The ray from the camera through a pixel (bottom-left origin).</summary>
    public Ray ScreenRay(Vector3 screen) => ViewportRay(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, 0));

    public Ray ScreenRay(Vector2 screen) => ScreenRay(new Vector3(screen, 0));

    public Ray ViewportRay(Vector3 viewport)
    {
        float t = MathF.Tan(_fov * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * t * Aspect, (viewport.Y * 2 - 1) * t, 1);
        var dir = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + Maths.SafeNormalize(dir) * Near, dir);
    }

    internal override void EngineEnable()
    {
        Graphics.EnsureHooked();
        if (!_all.Contains(this)) _all.Add(this);
    }
    internal override void EngineDisable() => _all.Remove(this);
    internal override void EngineDestroy() => _all.Remove(this);
}
