using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own size) and an offset from the anchors. Units are the canvas's reference
/// pixels; the object's <see cref="Transform"/> carries the result, so rotation and scale work as usual.
/// </summary>
public sealed class UiRect : Component
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100f), _anchoredPosition;
    Vector2 _applied;
    bool _hasApplied;
    internal bool _drivenByCanvas;
    /// <summary>The size a layout group found this element with.</summary>
    internal Vector2? _layoutSize;
    Transform? _parentSeen;
    UiRect? _parentRect;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Apply(); } }
    /// <summary>Size minus the anchored span of the parent (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _layoutSize = null; _sizeDelta = value; Apply(); } }

    internal void SetLayoutSize(Vector2 size)
    {
        if (_sizeDelta == size) return;
        _sizeDelta = size;
        Apply();
    }

    /// <summary>Position of the pivot relative to the anchor point.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncExternalMove(); return _anchoredPosition; }
        set { _anchoredPosition = value; Apply(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Apply();
        }
    }

    public Quaternion LocalRotation { get => Transform.LocalRotation; set => Transform.LocalRotation = value; }

    /// <summary>The rectangle in its own local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot * size, size);
        }
    }

    internal UiRect? parentRect
    {
        get
        {
            var p = attached ? Transform.Parent : null;
            if (!ReferenceEquals(p, _parentSeen) || (_parentRect != null && !IsAlive(_parentRect)))
            {
                _parentSeen = p;
                _parentRect = p?.Entity.GetComponent<UiRect>();
            }
            return _parentRect;
        }
    }

    Vector2 Size()
    {
        var pr = parentRect;
        if (pr == null || _drivenByCanvas) return _sizeDelta;
        return pr.Size() * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSize(Axis axis, float size)
    {
        var pr = parentRect;
        int i = (int)axis;
        float parentSize = pr == null ? 0 : (i == 0 ? pr.Size().X : pr.Size().Y);
        float span = parentSize * (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y);
        if (i == 0) _sizeDelta.X = size - span; else _sizeDelta.Y = size - span;
        Apply();
    }

    /// <summary>Anchors to one edge of the parent and places the rectangle <paramref name="inset"/> from it.</summary>
    public void PlaceAtEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool far = edge is Edge.Right or Edge.Top;
        float a = far ? 1 : 0;
        if (horizontal) { _anchorMin.X = _anchorMax.X = a; _sizeDelta.X = size; _anchoredPosition.X = far ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X; }
        else { _anchorMin.Y = _anchorMax.Y = a; _sizeDelta.Y = size; _anchoredPosition.Y = far ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y; }
        Apply();
    }

    /// <summary>Corners in world space (screen pixels on an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(corners));
        EnsureLayout();
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Corners in local space, same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    // ---- placement ----

    internal override void EngineAwake() => Apply();

    /// <summary>Brings this rectangle and its ancestors up to date (parents may have been resized).</summary>
    internal void EnsureLayout()
    {
        var pr = parentRect;
        if (pr != null) pr.EnsureLayout();
        else Canvas.RefreshRootOf(this);
        Apply();
    }

    /// <summary>Writes the pivot's place in the parent into the transform.</summary>
    internal void Apply()
    {
        if (!attached || _drivenByCanvas) return;
        SyncExternalMove();
        var pr = parentRect;
        Vector2 p;
        if (pr == null) p = _anchoredPosition;
        else
        {
            var parent = pr.Rect;
            var anchorRef = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            p = parent.Min + parent.Size * anchorRef + _anchoredPosition;
        }
        var lp = Transform.LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        _applied = p;
        _hasApplied = true;
    }

    // a script that moved the transform itself moves the anchored position with it
    void SyncExternalMove()
    {
        if (!_hasApplied || !attached || _drivenByCanvas) return;
        var lp = Transform.LocalPosition;
        if (lp.X != _applied.X || lp.Y != _applied.Y)
        {
            _anchoredPosition += new Vector2(lp.X - _applied.X, lp.Y - _applied.Y);
            _applied = new Vector2(lp.X, lp.Y);
        }
    }

    /// <summary>The canvas sets its own rectangle to the screen.</summary>
    internal void SetCanvasRect(Vector2 size)
    {
        _drivenByCanvas = true;
        _sizeDelta = size;
        _pivot = new Vector2(0.5f);
        _anchorMin = _anchorMax = Vector2.Zero;
    }

    internal void ReleaseFromCanvas() => _drivenByCanvas = false;
}
