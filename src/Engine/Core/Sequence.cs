using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Engine;

/// <summary>A running timed sequence. Stopping disposes the iterator, so its finally blocks run.</summary>
public sealed class Sequence
{
    enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, Task, Other, Until }

    readonly Stack<IEnumerator> _stack = new();
    WaitKind _wait;
    float _until;
    Task? _task;
    Sequence? _other;
    Func<bool>? _condition;
    int _lastResumeFrame = -1, _lastEndOfFrame = -1;
    bool _inBody;

    public Script Owner { get; }
    public bool IsFinished { get; private set; }

    internal Sequence(Script owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    internal bool OwnerActive => EngineObject.IsAlive(Owner) && Owner.Entity.IsActiveInTree;

    internal bool ReadyTimed()
    {
        if (IsFinished || _wait == WaitKind.EndOfFrame || _lastResumeFrame == Clock.FrameCount) return false;
        return _wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => Clock.GameTime >= _until,
            WaitKind.Realtime => Clock.RealTime >= _until,
            WaitKind.Task => _task!.IsCompleted,
            WaitKind.Other => _other!.IsFinished,
            WaitKind.Until => Evaluate(),
            _ => false,
        };
    }

    bool Evaluate()
    {
        try { return _condition!(); }
        catch (Exception e)
        {
            World.LogCallback(e, Owner, "WaitUntil");
            Stop();
            return false;
        }
    }

    internal bool ReadyEndOfFrame() => !IsFinished && _wait == WaitKind.EndOfFrame && _lastEndOfFrame != Clock.FrameCount;

    internal void StepEndOfFrame()
    {
        _lastEndOfFrame = Clock.FrameCount;
        Step();
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal void Step()
    {
        _lastResumeFrame = Clock.FrameCount;
        while (!IsFinished)
        {
            var top = _stack.Peek();
            bool moved;
            _inBody = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _inBody = false;
                World.LogCallback(e, Owner, "timed sequence");
                IsFinished = false;
                Stop();
                return;
            }
            _inBody = false;
            // the body may have stopped its own sequence (e.g. by deactivating its object):
            // dispose now that it has reached its wait, so its finally blocks run after it
            if (IsFinished)
            {
                IsFinished = false;
                Stop();
                return;
            }
            if (!moved)
            {
                (_stack.Pop() as IDisposable)?.Dispose();
                if (_stack.Count == 0) { Finish(); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            SetWait(y);
            return;
        }
    }

    void SetWait(object? y)
    {
        _task = null; _other = null; _condition = null;
        switch (y)
        {
            case null: _wait = WaitKind.NextFrame; break;
            case SecondsWait w: _wait = WaitKind.Scaled; _until = Clock.GameTime + w.Seconds; break;
            case RealSecondsWait r: _wait = WaitKind.Realtime; _until = Clock.RealTime + r.Seconds; break;
            case FrameEndWait: _wait = WaitKind.EndOfFrame; break;
            case Task t: _wait = WaitKind.Task; _task = t; break;
            case Sequence c: _wait = WaitKind.Other; _other = c; break;
            case ConditionWait u: _wait = WaitKind.Until; _condition = u.Condition; break;
            default: _wait = WaitKind.NextFrame; break;
        }
    }

    void Finish()
    {
        IsFinished = true;
        _task = null; _other = null; _condition = null;
    }

    /// <summary>Ends the sequence and disposes every iterator it was running.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        if (_inBody) return; // Step disposes once the body yields
        while (_stack.Count > 0)
        {
            var it = _stack.Pop();
            try { (it as IDisposable)?.Dispose(); }
            catch (Exception e) { World.LogCallback(e, Owner, "timed sequence dispose"); }
        }
        Finish();
    }
}

/// <summary>The scheduler behind <see cref="Script.RunSequence"/>.</summary>
internal static class Sequences
{
    static readonly List<Sequence> _running = new();

    public static Sequence Start(Script owner, IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        var co = new Sequence(owner, routine);
        if (!owner.attached || !owner.Entity.IsActiveInTree || owner._destroyed)
        {
            Log.Warning($"Timed sequence not started: '{(owner.attached ? owner.Entity.Name : "?")}' is inactive");
            co.Stop();
            return co;
        }
        co.Step();
        if (!co.IsFinished) _running.Add(co);
        return co;
    }

    public static void ResumeTimed()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsFinished) continue;
            if (!co.OwnerActive) { co.Stop(); continue; }
            if (co.ReadyTimed()) co.Step();
        }
        Compact();
    }

    public static void ResumeEndOfFrame()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsFinished) continue;
            if (!co.OwnerActive) { co.Stop(); continue; }
            if (co.ReadyEndOfFrame()) co.StepEndOfFrame();
        }
        Compact();
    }

    static void Compact() => _running.RemoveAll(static c => c.IsFinished);

    public static void StopAll(Script owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    public static int Count => _running.Count;

    public static void Clear()
    {
        _running.Clear();
    }
}
