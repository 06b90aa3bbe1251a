using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A list of handlers a widget calls (a click, a value change). Handlers are plain delegates added by the
/// scene data or at run time; one that throws is logged and the others still run.
/// </summary>
public class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        _listeners.Add(a);
        _dirty = true;
    }

    public void RemoveListener(Action a)
    {
        if (_listeners.Remove(a)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every handler in the order they were added (a handler added meanwhile waits for the next call).</summary>
    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var a in _snapshot)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "UI event handler"); }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> whose handlers receive a value (the new slider value, the chosen index...).</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> a)
    {
        ArgumentNullException.ThrowIfNull(a);
        _listeners.Add(a);
        _dirty = true;
    }

    public void RemoveListener(Action<T> a)
    {
        if (_listeners.Remove(a)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var a in _snapshot)
        {
            try { a(value); }
            catch (Exception e) { Log.Exception(e, "UI event handler"); }
        }
    }
}
