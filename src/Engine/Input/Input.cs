using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Keyboard, mouse, axes and device acceleration, sampled once per frame. Platform events (and the replay of
/// recorded input) are queued with <see cref="QueueKey"/> and friends and applied at the start of the frame,
/// so a key pressed and released within one frame still gives one down edge and one up edge.
/// </summary>
public static class Input
{
    // keys by scancode, then the three mouse buttons
    const int KeyCount = 512;
    const int MouseSlot = KeyCount;
    const int SlotCount = KeyCount + 3;
    static readonly bool[] _held = new bool[SlotCount];
    static readonly bool[] _down = new bool[SlotCount];
    static readonly bool[] _up = new bool[SlotCount];
    static readonly Queue<(int key, bool down)> _keyQueue = new();
    static readonly Queue<(Vector2 pos, int button, int kind)> _mouseQueue = new();
    static readonly Queue<(int id, Vector2 pos, TouchPhase phase)> _touchQueue = new();
    static readonly List<Touch> _touches = new();
    static readonly List<PointerSample> _pointerSamples = new();
    // fingers lifted in the frame they went down: reported Began that frame and lifted the next, so no tap is lost
    static readonly List<(int id, TouchPhase phase)> _liftNextFrame = new();
    static Vector2 _mouse;
    static float _throttle, _steering;
    static float _frameDt;

    /// <summary>Axis ramp speed in units per second towards the pressed direction.</summary>
    public static float AxisRiseRate { get; set; } = 3f;
    /// <summary>Axis ramp speed back to 0 when released.</summary>
    public static float AxisFallRate { get; set; } = 3f;

    /// <summary>Mouse position in window pixels, origin bottom-left.</summary>
    public static Vector3 MousePosition => new(_mouse.X, _mouse.Y, 0);

    /// <summary>Device acceleration in g; zero on a desktop, set by tests or a sensor.</summary>
    public static Vector3 Acceleration { get; set; }

    /// <summary>Fingers on the screen this frame, including those lifted this frame (phase Ended).</summary>
    public static int TouchCount => _touches.Count;

    public static Touch GetTouch(int index) => _touches[index];

    /// <summary>True where the platform can report fingers (set by the window once it sees one).</summary>
    public static bool TouchSupported { get; set; }

    /// <summary>The frame's mouse-button-0 and finger events in arrival order (read by the UI).</summary>
    internal static IReadOnlyList<PointerSample> pointerSamples => _pointerSamples;

    /// <summary>Raised once the frame's input is applied, before any script runs (the UI dispatches pointers here).</summary>
    internal static event Action? Sampled;

    public static bool AnyKeyHeld { get; private set; }
    public static bool AnyKeyPressed { get; private set; }

    public static bool IsHeld(Key k) => In(k) && _held[(int)k];
    public static bool WasPressed(Key k) => In(k) && _down[(int)k];
    public static bool WasReleased(Key k) => In(k) && _up[(int)k];
    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public static bool IsMouseHeld(int b) => InMouse(b) && _held[MouseSlot + b];
    public static bool WasMousePressed(int b) => InMouse(b) && _down[MouseSlot + b];
    public static bool WasMouseReleased(int b) => InMouse(b) && _up[MouseSlot + b];

    static bool InMouse(int b) => b >= 0 && b < 3;

    static bool In(Key k) => (int)k > 0 && (int)k < KeyCount;

    /// <summary>The axis with its short ramp, in [-1, 1].</summary>
    public static float Axis(InputAxis axis) => axis == InputAxis.Throttle ? _throttle : _steering;

    /// <summary>The axis without its ramp: -1, 0 or 1.</summary>
    public static float RawAxis(InputAxis axis) => axis == InputAxis.Throttle
        ? Raw(Key.W, Key.UpArrow, Key.S, Key.DownArrow)
        : Raw(Key.D, Key.RightArrow, Key.A, Key.LeftArrow);

    static float Raw(Key p1, Key p2, Key n1, Key n2)
    {
        float v = 0;
        if (IsHeld(p1) || IsHeld(p2)) v += 1;
        if (IsHeld(n1) || IsHeld(n2)) v -= 1;
        return v;
    }

    // ---- feeding ----

    public static void QueueKey(Key key, bool down)
    {
        if (In(key)) _keyQueue.Enqueue(((int)key, down));
    }

    /// <summary>Mouse move (button -1) or press/release at a position in window pixels, origin bottom-left.</summary>
    public static void QueueMouse(Vector2 position, int button = -1, bool down = false) =>
        _mouseQueue.Enqueue((position, button, button < 0 ? 0 : down ? 1 : 2));

    /// <summary>A finger event at a position in window pixels, origin bottom-left.</summary>
    public static void QueueTouch(int fingerId, Vector2 position, TouchPhase phase) =>
        _touchQueue.Enqueue((fingerId, position, phase));

    internal static void BeginFrame(float unscaledDt)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _pointerSamples.Clear();
        // lifted fingers are reported for one frame, then dropped; the rest hold still until they move
        _touches.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            t.Phase = TouchPhase.Stationary;
            t.Delta = default;
            _touches[i] = t;
        }
        foreach (var (id, phase) in _liftNextFrame)
        {
            int i = _touches.FindIndex(t => t.FingerId == id);
            if (i < 0) continue;
            var t = _touches[i];
            t.Phase = phase;
            _touches[i] = t;
        }
        _liftNextFrame.Clear();
        AnyKeyPressed = false;
        _frameDt = unscaledDt;
    }

    internal static void ApplyQueued()
    {
        while (_keyQueue.TryDequeue(out var e)) Apply(e.key, e.down);
        while (_mouseQueue.TryDequeue(out var m))
        {
            _mouse = m.pos;
            if (m.kind != 0 && InMouse(m.button)) Apply(MouseSlot + m.button, m.kind == 1);
            if (m.kind == 0) _pointerSamples.Add(new PointerSample(-1, m.pos, PointerSampleKind.Move));
            else if (m.button == 0) _pointerSamples.Add(new PointerSample(-1, m.pos, m.kind == 1 ? PointerSampleKind.Down : PointerSampleKind.Up));
        }
        while (_touchQueue.TryDequeue(out var t)) ApplyTouch(t.id, t.pos, t.phase);
        bool any = false;
        for (int i = 0; i < SlotCount; i++) if (_held[i]) { any = true; break; }
        AnyKeyHeld = any;
        _throttle = Ramp(_throttle, RawAxis(InputAxis.Throttle), _frameDt);
        _steering = Ramp(_steering, RawAxis(InputAxis.Steering), _frameDt);
        if (Sampled != null)
        {
            try { Sampled(); }
            catch (Exception e) { Log.Exception(e, "pointer events"); }
        }
    }

    static void ApplyTouch(int id, Vector2 pos, TouchPhase phase)
    {
        int i = -1;
        for (int k = 0; k < _touches.Count; k++) if (_touches[k].FingerId == id) { i = k; break; }
        if (phase == TouchPhase.Began)
        {
            var nt = new Touch { FingerId = id, Position = pos, Phase = TouchPhase.Began };
            if (i >= 0) _touches[i] = nt; else _touches.Add(nt);
            _liftNextFrame.RemoveAll(l => l.id == id);
            _pointerSamples.Add(new PointerSample(id, pos, PointerSampleKind.Down));
            return;
        }
        if (i < 0) return; // a finger we never saw go down
        var t = _touches[i];
        t.Delta += pos - t.Position;
        t.Position = pos;
        // a finger that went down this frame keeps Began so scripts still see the press
        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (t.Phase == TouchPhase.Began) _liftNextFrame.Add((id, phase));
            else t.Phase = phase;
        }
        else if (t.Phase != TouchPhase.Began) t.Phase = TouchPhase.Moved;
        _touches[i] = t;
        _pointerSamples.Add(new PointerSample(id, pos,
            phase is TouchPhase.Ended or TouchPhase.Canceled ? PointerSampleKind.Up : PointerSampleKind.Move));
    }

    static void Apply(int key, bool down)
    {
        if (down)
        {
            if (!_held[key]) { _down[key] = true; AnyKeyPressed = true; }
            _held[key] = true;
        }
        else
        {
            if (_held[key] || _down[key]) _up[key] = true;
            _held[key] = false;
        }
    }

    static float Ramp(float current, float target, float dt)
    {
        // reversing direction snaps through zero, as players expect
        if (target != 0 && MathF.Sign(target) != MathF.Sign(current) && current != 0) current = 0;
        float speed = target == 0 ? AxisFallRate : AxisRiseRate;
        return Maths.MoveTowards(current, target, speed * dt);
    }

    internal static void Reset()
    {
        Array.Clear(_held);
        Array.Clear(_down);
        Array.Clear(_up);
        _keyQueue.Clear();
        _mouseQueue.Clear();
        _touchQueue.Clear();
        _touches.Clear();
        _liftNextFrame.Clear();
        _pointerSamples.Clear();
        _mouse = default;
        _throttle = _steering = 0;
        Acceleration = default;
        AnyKeyHeld = AnyKeyPressed = false;
    }
}
