using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Engine;

/// <summary>Waits this many seconds of scaled game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits this many real seconds.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after the frame has been drawn, in the same frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame on which the condition holds.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>A running timed sequence. Stopping disposes the iterator, so its finally blocks run.</summary>
public sealed class Coroutine
{
    enum Wait { NextFrame, Scaled, Realtime, EndOfFrame, Task, Other, Until }

    readonly Stack<IEnumerator> _stack = new();
    Wait _wait;
    float _until;
    Task? _task;
    Coroutine? _other;
    Func<bool>? _condition;
    int _lastResumeFrame = -1, _lastEndOfFrame = -1;
    bool _inBody;

    public Behaviour Owner { get; }
    public bool IsFinished { get; private set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    internal bool WaitsForEndOfFrame => _wait == Wait.EndOfFrame;

    internal bool OwnerActive => EngineObject.IsAlive(Owner) && Owner.gameObject.activeInHierarchy;

    internal bool ReadyTimed()
    {
        if (IsFinished || _wait == Wait.EndOfFrame || _lastResumeFrame == Time.frameCount) return false;
        return _wait switch
        {
            Wait.NextFrame => true,
            Wait.Scaled => Time.time >= _until,
            Wait.Realtime => Time.unscaledTime >= _until,
            Wait.Task => _task!.IsCompleted,
            Wait.Other => _other!.IsFinished,
            Wait.Until => Evaluate(),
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

    internal bool ReadyEndOfFrame() => !IsFinished && _wait == Wait.EndOfFrame && _lastEndOfFrame != Time.frameCount;

    internal void StepEndOfFrame()
    {
        _lastEndOfFrame = Time.frameCount;
        Step();
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal void Step()
    {
        _lastResumeFrame = Time.frameCount;
        while (!IsFinished)
        {
            var top = _stack.Peek();
            bool moved;
            _inBody = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _inBody = false;
                World.LogCallback(e, Owner, "coroutine");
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
            case null: _wait = Wait.NextFrame; break;
            case WaitForSeconds w: _wait = Wait.Scaled; _until = Time.time + w.seconds; break;
            case WaitForSecondsRealtime r: _wait = Wait.Realtime; _until = Time.unscaledTime + r.seconds; break;
            case WaitForEndOfFrame: _wait = Wait.EndOfFrame; break;
            case Task t: _wait = Wait.Task; _task = t; break;
            case Coroutine c: _wait = Wait.Other; _other = c; break;
            case WaitUntil u: _wait = Wait.Until; _condition = u.condition; break;
            default: _wait = Wait.NextFrame; break;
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
            catch (Exception e) { World.LogCallback(e, Owner, "coroutine dispose"); }
        }
        Finish();
    }
}

/// <summary>The scheduler behind <see cref="Behaviour.StartCoroutine"/>.</summary>
internal static class Coroutines
{
    static readonly List<Coroutine> _running = new();

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        var co = new Coroutine(owner, routine);
        if (!owner.attached || !owner.gameObject.activeInHierarchy || owner._destroyed)
        {
            Log.Warning($"Coroutine not started: '{(owner.attached ? owner.gameObject.name : "?")}' is inactive");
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

    public static void StopAll(Behaviour owner)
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
