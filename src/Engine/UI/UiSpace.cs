using System;
using System.Numerics;

namespace Engine;

/// <summary>Conversions between window pixels and UI rectangles on overlay canvases.</summary>
public static class UiSpace
{
    /// <summary>
    /// Maps a window point (pixels, origin bottom-left) into the local space of <paramref name="rect"/>, measured
    /// from its pivot. False when the rectangle is turned edge-on to the screen and the point cannot be mapped.
    /// </summary>
    public static bool ScreenToLocal(UiRect rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect == null || !EngineObject.IsAlive(rect)) return false;
        rect.EnsureLayout();
        return MapToLocal(rect, screenPoint, out localPoint);
    }

    /// <summary>As above; the camera is that of the event (none on an overlay canvas, whose world space is the screen).</summary>
    public static bool ScreenToLocal(UiRect rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint) =>
        ScreenToLocal(rect, screenPoint, out localPoint);

    public static bool ContainsScreenPoint(UiRect rect, Vector2 screenPoint, Camera? cam) =>
        ContainsScreenPoint(rect, screenPoint);

    /// <summary>A world point in window pixels: through the camera, or as on an overlay canvas when there is none.</summary>
    public static Vector2 WorldToScreen(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return WorldToScreen(worldPoint);
        var s = cam.WorldToScreen(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The mapping alone, for callers that have just laid the canvas out.</summary>
    internal static bool MapToLocal(UiRect rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        var t = rect.Transform;
        // on an overlay the screen looks straight down +z; cut that ray with the rectangle's plane
        var normal = t.Forward;
        var origin = t.Position;
        float facing = normal.Z;
        if (MathF.Abs(facing) < 1e-6f) return false;
        float dz = Vector3.Dot(origin - new Vector3(screenPoint, 0), normal) / facing;
        var hit = new Vector3(screenPoint.X, screenPoint.Y, dz);
        var local = t.PointToLocal(hit);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return false;
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the window point lies on the rectangle.</summary>
    public static bool ContainsScreenPoint(UiRect rect, Vector2 screenPoint) =>
        ScreenToLocal(rect, screenPoint, out var p) && rect.Rect.Contains(p);

    /// <summary>A world point of an overlay canvas in window pixels (the overlay's world space is the screen).</summary>
    public static Vector2 WorldToScreen(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
