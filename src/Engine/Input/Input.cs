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

    internal static void BeginFrame(float unscaledDt)
    {
        Array.Clear(_down);
        Array.Clear(_up);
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
        }
        bool any = false;
        for (int i = 0; i < KeyCount; i++) if (_held[i]) { any = true; break; }
        anyKey = any;
        _vertical = Ramp(_vertical, GetAxisRaw("Vertical"), _frameDt);
        _horizontal = Ramp(_horizontal, GetAxisRaw("Horizontal"), _frameDt);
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
        _mouse = default;
        _vertical = _horizontal = 0;
        acceleration = default;
        anyKey = anyKeyDown = false;
    }
}
