using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The GPU time of each of the frame's passes, measured with timer queries while <see cref="Enabled"/> (a developer
/// and benchmark aid: while it is off nothing is measured and nothing is allocated). A pass drawn by several cameras
/// in one frame counts their sum. Results come a few frames late, so the GPU is never waited for in mid-frame.
/// </summary>
public static class PassTimes
{
    /// <summary>Frames kept in flight before a frame's timers are read.</summary>
    const int Ring = 4;
    /// <summary>Timers one frame may use (a pass per camera).</summary>
    const int PerFrame = 256;

    static readonly string[] _names = Enum.GetNames<FramePass>();
    static readonly FramePass[,] _pass = new FramePass[Ring, PerFrame];
    static readonly int[] _used = new int[Ring];
    static readonly double[] _finished = new double[_names.Length];
    static int _current = -1;
    static bool _finishedReady, _running;

    /// <summary>Whether passes are timed.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The passes' names, in the order <see cref="TakeFinishedFrame"/> fills its span.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>
    /// The times (ms) of the oldest frame whose timers are read, once: false when no new frame is ready. Passes
    /// that did not run in it read 0.
    /// </summary>
    public static bool TakeFinishedFrame(Span<double> milliseconds)
    {
        if (!_finishedReady) return false;
        _finished.AsSpan(0, Math.Min(_finished.Length, milliseconds.Length)).CopyTo(milliseconds);
        _finishedReady = false;
        return true;
    }

    /// <summary>Starts a new frame: the frame that used this ring place before is read first.</summary>
    internal static void FrameStarting(IGraphicsDevice dev)
    {
        if (!Enabled)
        {
            if (_current >= 0) Forget(); // switched off: what was measured before is stale when timing comes back on
            return;
        }
        _current = (_current + 1) % Ring;
        int used = _used[_current];
        if (used > 0)
        {
            Array.Clear(_finished);
            for (int i = 0; i < used; i++)
                if (dev.ReadTimer(_current * PerFrame + i, out double ms)) _finished[(int)_pass[_current, i]] += ms;
            _finishedReady = true;
        }
        _used[_current] = 0;
    }

    /// <summary>Times the GPU work from here to <see cref="End"/> as <paramref name="pass"/>.</summary>
    internal static void Begin(IGraphicsDevice dev, FramePass pass)
    {
        if (_current < 0 || _running || !Enabled) return;
        int i = _used[_current];
        if (i >= PerFrame) return;
        _pass[_current, i] = pass;
        _used[_current] = i + 1;
        dev.BeginTimer(_current * PerFrame + i);
        _running = true;
    }

    internal static void End(IGraphicsDevice dev)
    {
        if (!_running) return;
        dev.EndTimer();
        _running = false;
    }

    /// <summary>The device is being replaced: its timers are gone.</summary>
    internal static void Forget()
    {
        Array.Clear(_used);
        _current = -1;
        _running = false;
        _finishedReady = false;
    }
}
