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
    const int KeyCount = 512;
    static readonly bool[] _held = new bool[KeyCount];
    static readonly bool[] _down = new bool[KeyCount];
    static readonly bool[] _up = new bool[KeyCount];
    static readonly Queue<(int key, bool down)> _keyQueue = new();
    static readonly Queue<(Vector2 pos, int button, int kind)> _mouseQueue = new();
    static readonly Queue<(int id, Vector2 pos, TouchPhase phase)> _touchQueue = new();
    static readonly List<Touch> _touches = new();
    static readonly List<PointerSample> _pointerSamples = new();
    static Vector2 _mouse;
    static float _vertical, _horizontal;
    static float _frameDt;

    /// <summary>Axis ramp speed in units per second towards the pressed direction.</summary>
    public static float axisSensitivity { get; set; } = 3f;
    /// <summary>Axis ramp speed back to 0 when released.</summary>
    public static float axisGravity { get; set; } = 3f;

    /// <summary>Mouse position in window pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition => new(_mouse.X, _mouse.Y, 0);

    /// <summary>Device acceleration in g; zero on a desktop, set by tests or a sensor.</summary>
    public static Vector3 acceleration { get; set; }

    /// <summary>Fingers on the screen this frame, including those lifted this frame (phase Ended).</summary>
    public static int touchCount => _touches.Count;

    public static Touch GetTouch(int index) => _touches[index];

    /// <summary>True where the platform can report fingers (set by the window once it sees one).</summary>
    public static bool touchSupported { get; set; }

    /// <summary>The frame's mouse-button-0 and finger events in arrival order (read by the UI).</summary>
    internal static IReadOnlyList<PointerSample> pointerSamples => _pointerSamples;

    /// <summary>Raised once the frame's input is applied, before any script runs (the UI dispatches pointers here).</summary>
    internal static event Action? Sampled;

    public static bool anyKey { get; private set; }
    public static bool anyKeyDown { get; private set; }

    public static bool GetKey(KeyCode k) => In(k) && _held[(int)k];
    public static bool GetKeyDown(KeyCode k) => In(k) && _down[(int)k];
    public static bool GetKeyUp(KeyCode k) => In(k) && _up[(int)k];
    public static bool GetMouseButton(int b) => GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => GetKeyDown(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => GetKeyUp(KeyCode.Mouse0 + b);

    static bool In(KeyCode k) => (int)k > 0 && (int)k < KeyCount;

    /// <summary>"Vertical" (W/S, up/down arrows) or "Horizontal" (A/D, left/right arrows), ramped, in [-1, 1].</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Vertical" => _vertical,
        "Horizontal" => _horizontal,
        _ => throw new ArgumentException($"Input axis '{axis}' is not set up"),
    };

    /// <summary>The axis without its ramp: -1, 0 or 1.</summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Vertical" => Raw(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        "Horizontal" => Raw(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        _ => throw new ArgumentException($"Input axis '{axis}' is not set up"),
    };

    static float Raw(KeyCode p1, KeyCode p2, KeyCode n1, KeyCode n2)
    {
        float v = 0;
        if (GetKey(p1) || GetKey(p2)) v += 1;
        if (GetKey(n1) || GetKey(n2)) v -= 1;
        return v;
    }

    // ---- feeding ----

    public static void QueueKey(KeyCode key, bool down)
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
        _touches.RemoveAll(static t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = default;
            _touches[i] = t;
        }
        anyKeyDown = false;
        _frameDt = unscaledDt;
    }

    internal static void ApplyQueued()
    {
        while (_keyQueue.TryDequeue(out var e)) Apply(e.key, e.down);
        while (_mouseQueue.TryDequeue(out var m))
        {
            _mouse = m.pos;
            if (m.kind != 0) Apply((int)KeyCode.Mouse0 + m.button, m.kind == 1);
            if (m.kind == 0) _pointerSamples.Add(new PointerSample(-1, m.pos, PointerSampleKind.Move));
            else if (m.button == 0) _pointerSamples.Add(new PointerSample(-1, m.pos, m.kind == 1 ? PointerSampleKind.Down : PointerSampleKind.Up));
        }
        while (_touchQueue.TryDequeue(out var t)) ApplyTouch(t.id, t.pos, t.phase);
        bool any = false;
        for (int i = 0; i < KeyCount; i++) if (_held[i]) { any = true; break; }
        anyKey = any;
        _vertical = Ramp(_vertical, GetAxisRaw("Vertical"), _frameDt);
        _horizontal = Ramp(_horizontal, GetAxisRaw("Horizontal"), _frameDt);
        if (Sampled != null)
        {
            try { Sampled(); }
            catch (Exception e) { Log.Exception(e, "pointer events"); }
        }
    }

    static void ApplyTouch(int id, Vector2 pos, TouchPhase phase)
    {
        int i = -1;
        for (int k = 0; k < _touches.Count; k++) if (_touches[k].fingerId == id) { i = k; break; }
        if (phase == TouchPhase.Began)
        {
            var nt = new Touch { fingerId = id, position = pos, phase = TouchPhase.Began };
            if (i >= 0) _touches[i] = nt; else _touches.Add(nt);
            _pointerSamples.Add(new PointerSample(id, pos, PointerSampleKind.Down));
            return;
        }
        if (i < 0) return; // a finger we never saw go down
        var t = _touches[i];
        t.deltaPosition += pos - t.position;
        t.position = pos;
        // a finger that went down this frame keeps Began so scripts still see the press
        if (phase is TouchPhase.Ended or TouchPhase.Canceled) t.phase = phase;
        else if (t.phase != TouchPhase.Began) t.phase = TouchPhase.Moved;
        _touches[i] = t;
        _pointerSamples.Add(new PointerSample(id, pos,
            phase is TouchPhase.Ended or TouchPhase.Canceled ? PointerSampleKind.Up : PointerSampleKind.Move));
    }

    static void Apply(int key, bool down)
    {
        if (down)
        {
            if (!_held[key]) { _down[key] = true; anyKeyDown = true; }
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
        float speed = target == 0 ? axisGravity : axisSensitivity;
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
        _pointerSamples.Clear();
        _mouse = default;
        _vertical = _horizontal = 0;
        acceleration = default;
        anyKey = anyKeyDown = false;
    }
}
