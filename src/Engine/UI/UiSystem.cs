using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the canvases: lays them out, sends pointer events (mouse and fingers) to the widgets under them
/// right after the frame's input is read, and draws them after the cameras. Everything runs on real time,
/// so menus work while the game is paused.
/// </summary>
public static class UiSystem
{
    static bool _hooked;
    static readonly List<Canvas> _roots = new();
    static readonly List<Visual> _graphics = new();
    static readonly List<Control> _selectables = new();
    static readonly Pointer _mouse = new(-1);
    static readonly List<Pointer> _fingers = new();
    static readonly Stack<Pointer> _fingerPool = new();

    static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
        a.DrawOrder != b.DrawOrder ? a.DrawOrder.CompareTo(b.DrawOrder) : a._serial.CompareTo(b._serial);

    sealed class Pointer
    {
        public int Id;
        public Vector2 Position, PendingDelta;
        public bool Down, Moved;
        public Entity? Press, Click, Drag, Hover, EnterHandler;
        public readonly PointerEvent Data = new();
        public Pointer(int id) { this.Id = id; Data.PointerId = id; }

        public void Release()
        {
            Down = Moved = false;
            Press = Click = Drag = null;
            PendingDelta = default;
            Data.PressTarget = Data.DragTarget = null;
            Data.IsDragging = false;
        }
    }

    internal static void Ensure()
    {
        if (_hooked) return;
        _hooked = true;
        Input.Sampled += Frame;
        World.RenderUI += Draw;
        World.Resetting += Reset;
    }

    static void Reset()
    {
        _roots.Clear();
        _graphics.Clear();
        _selectables.Clear();
        _mouse.Release();
        _mouse.Hover = _mouse.EnterHandler = null;
        _fingers.Clear();
        UiRenderer.ResetState();
    }

    /// <summary>Graphics in drawing order (back to front) as of the last layout pass.</summary>
    internal static IReadOnlyList<Visual> graphics => _graphics;

    // ---- layout ----

    /// <summary>Lays out every enabled canvas and collects its graphics in drawing order.</summary>
    public static void LayoutAll()
    {
        _roots.Clear();
        foreach (var c in Canvas._enabled)
            if (c.IsActiveAndEnabled && c.IsRoot) _roots.Add(c);
        _roots.Sort(CanvasOrder);
        _graphics.Clear();
        _selectables.Clear();
        foreach (var c in _roots)
        {
            c.RefreshRoot();
            Visit(c.Transform);
        }
        foreach (var s in _selectables) s.RefreshState();
    }

    static void Visit(Transform t)
    {
        var go = t.Entity;
        if (!go.IsActiveInTree) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            switch (c)
            {
                case UiRect rt: rt.Apply(); break;
                case Canvas nested when nested.attached && !nested.Enabled: return; // a switched-off canvas hides its part
                case LayoutGroup lg when lg.IsActiveAndEnabled: lg.Arrange(); break;
                case Control s when s.IsActiveAndEnabled: s.UIRefresh(); _selectables.Add(s); break;
                case Visual g when g.IsActiveAndEnabled: _graphics.Add(g); break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
    }

    // ---- pointers ----

    static void Frame()
    {
        if (Canvas._enabled.Count == 0 && _fingers.Count == 0 && !_mouse.Down)
        {
            var m = Input.MousePosition;
            _mouse.Position = new Vector2(m.X, m.Y);
            return;
        }
        LayoutAll();
        var samples = Input.pointerSamples;
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            var p = s.PointerId < 0 ? _mouse : Finger(s.PointerId, s.Kind == PointerSampleKind.Down);
            if (p == null) continue;
            switch (s.Kind)
            {
                case PointerSampleKind.Move:
                    p.PendingDelta += s.Position - p.Position;
                    p.Position = s.Position;
                    p.Moved = true;
                    break;
                case PointerSampleKind.Down: Down(p, s.Position); break;
                case PointerSampleKind.Up: Up(p, s.Position); break;
            }
        }
        FlushDrag(_mouse);
        if (!_mouse.Down) Hover(_mouse, HitTest(_mouse.Position));
        for (int i = _fingers.Count - 1; i >= 0; i--) FlushDrag(_fingers[i]);
        Hold(_mouse);
        foreach (var f in _fingers) Hold(f);
        // released fingers leave once their events are out
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (!_fingers[i].Down) { var f = _fingers[i]; _fingers.RemoveAt(i); Hover(f, null); _fingerPool.Push(f); }
        foreach (var s in _selectables) s.RefreshState();
    }

    static Pointer? Finger(int id, bool create)
    {
        foreach (var f in _fingers) if (f.Id == id) return f;
        if (!create) return null;
        var p = _fingerPool.Count > 0 ? _fingerPool.Pop() : new Pointer(id);
        p.Id = id;
        p.Data.PointerId = id;
        p.Release();
        p.Hover = p.EnterHandler = null;
        _fingers.Add(p);
        return p;
    }

    static void Down(Pointer p, Vector2 pos)
    {
        FlushDrag(p);
        if (p.Down) Up(p, p.Position); // a press we never saw end
        p.Position = pos;
        var hit = HitTest(pos);
        Hover(p, hit);
        var d = p.Data;
        d.Reset();
        d.Position = d.PressPosition = pos;
        d.Delta = default;
        d.ClickCount = 1;
        p.Press = FindHandler<IPressHandler>(hit);
        if (p.Press != null) Execute<IPressHandler>(p.Press, d, static (h, e) => h.OnPress(e));
        p.Click = FindHandler<IClickHandler>(hit);
        p.Press ??= p.Click;
        p.Drag = FindHandler<IDragHandler>(hit);
        d.PressTarget = p.Press;
        d.DragTarget = p.Drag;
        p.Down = true;
        p.Moved = false;
        p.PendingDelta = default;
    }

    static void Up(Pointer p, Vector2 pos)
    {
        if (!p.Down) { p.Position = pos; return; }
        FlushDrag(p);
        p.PendingDelta += pos - p.Position;
        p.Position = pos;
        p.Moved = p.PendingDelta != Vector2.Zero;
        FlushDrag(p);
        var d = p.Data;
        d.Position = pos;
        d.Delta = default;
        if (p.Press != null && EngineObject.IsAlive(p.Press))
            Execute<IReleaseHandler>(p.Press, d, static (h, e) => h.OnRelease(e));
        var hit = HitTest(pos);
        var clickUnder = FindHandler<IClickHandler>(hit);
        if (p.Click != null && clickUnder == p.Click)
            Execute<IClickHandler>(p.Click, d, static (h, e) => h.OnClick(e));
        p.Release();
        if (p.Id < 0) Hover(p, hit);
    }

    static void FlushDrag(Pointer p)
    {
        if (!p.Down || !p.Moved) return;
        p.Moved = false;
        var delta = p.PendingDelta;
        p.PendingDelta = default;
        if (p.Drag == null || delta == Vector2.Zero || !EngineObject.IsAlive(p.Drag)) return;
        var d = p.Data;
        d.Position = p.Position;
        d.Delta = delta;
        d.IsDragging = true;
        Execute<IDragHandler>(p.Drag, d, static (h, e) => h.OnDrag(e));
    }

    static void Hold(Pointer p)
    {
        if (!p.Down || p.Press == null || !EngineObject.IsAlive(p.Press)) return;
        var b = p.Press.GetComponent<Button>();
        if (b != null && b.IsActiveAndEnabled && b.Interactable) b.Held.Invoke();
    }

    static void Hover(Pointer p, Entity? hit)
    {
        p.Hover = hit;
        p.Data.HoverTarget = hit;
        var handler = FindHandler<IHoverEnterHandler>(hit);
        var exitHandler = FindHandler<IHoverExitHandler>(hit);
        var now = handler ?? exitHandler;
        if (now == p.EnterHandler) return;
        if (p.EnterHandler != null && EngineObject.IsAlive(p.EnterHandler))
            Execute<IHoverExitHandler>(p.EnterHandler, p.Data, static (h, e) => h.OnHoverExit(e));
        p.EnterHandler = now;
        if (now != null) Execute<IHoverEnterHandler>(now, p.Data, static (h, e) => h.OnHoverEnter(e));
    }

    /// <summary>The topmost UI element under a window point, or none.</summary>
    public static Entity? HitTest(Vector2 screenPoint)
    {
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (g.ReceivesPointer && !g._destroyed && g.RaycastLaidOut(screenPoint)) return g.Entity;
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled component handling T.</summary>
    static Entity? FindHandler<T>(Entity? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Entity._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.Entity;
        }
        return null;
    }

    static void Execute<T>(Entity go, PointerEvent data, Action<T, PointerEvent> call) where T : class
    {
        var comps = go._components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception e) { World.LogCallback(e, comps[i], typeof(T).Name); }
        }
    }

    // ---- state for widgets ----

    internal static bool IsHovered(Entity go)
    {
        if (Covers(_mouse.Hover, go)) return true;
        foreach (var f in _fingers) if (Covers(f.Hover, go)) return true;
        return false;
    }

    internal static bool IsPressed(Entity go)
    {
        if (_mouse.Down && _mouse.Press == go) return true;
        foreach (var f in _fingers) if (f.Down && f.Press == go) return true;
        return false;
    }

    static bool Covers(Entity? hit, Entity go)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent) if (t.Entity == go) return true;
        return false;
    }

    // ---- drawing ----

    static void Draw()
    {
        if (Canvas._enabled.Count == 0) return;
        LayoutAll();
        PassTimes.Begin(Graphics.Device, FramePass.Ui);
        UiRenderer.Draw(_graphics);
        PassTimes.End(Graphics.Device);
    }
}
