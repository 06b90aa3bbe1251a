using System;
using System.Collections.Generic;
using System.Reflection;
using System.Threading;

namespace Engine;

/// <summary>
/// Owns every live object and component and runs the frame: starts, fixed steps, updates, timed sequences,
/// late updates, rendering, end-of-frame work and tear-down. Tests call <see cref="Tick"/> with a manual clock.
/// </summary>
public static partial class World
{
    static readonly List<Entity> _objects = new();
    static readonly List<Component> _components = new();
    static readonly List<Script> _pendingStart = new();
    static readonly List<EngineObject> _destroyQueue = new();
    static readonly List<(EngineObject obj, float time)> _delayedDestroy = new();
    static readonly List<Script> _update = new(), _fixed = new(), _late = new();
    static readonly Stack<List<Component>> _batches = new();
    static readonly Dictionary<Type, CallbackMask> _maskCache = new();
    static bool _phasesDirty, _compactDue;
    static int _serial, _prototypeDepth;
    static float _accumulator;
    static MainThreadContext _context = new();

    /// <summary>The main thread's context: work posted here runs during the next frame, on the main thread.</summary>
    public static SynchronizationContext MainThreadContext => _context;

    /// <summary>Interpolation factor between the last two fixed steps, for drawing moving bodies.</summary>
    public static float StepFraction => Clock.StepLength > 0 ? Math.Clamp(_accumulator / Clock.StepLength, 0f, 1f) : 0f;

    // ---- hooks for the engine's subsystems, in frame order ----
    /// <summary>Phase 1: poll platform events and compute input edges.</summary>
    public static event Action? PollInput;
    /// <summary>Phase 3: one physics step of the given length, after the FixedUpdates; delivers contacts.</summary>
    public static event Action<float>? PhysicsStep;
    /// <summary>Phase 7, first: blend drawn poses and similar per-frame preparation.</summary>
    public static event Action? BeforeRender;
    /// <summary>Phase 7: cameras, then post-processing.</summary>
    public static event Action? Render;
    /// <summary>Phase 7, last: the UI canvases, drawn over the cameras' image.</summary>
    public static event Action? RenderUI;
    /// <summary>Phase 8, after end-of-frame sequences.</summary>
    public static event Action? EndOfFrame;
    /// <summary>Raised by <see cref="Reset"/> so subsystems drop their state.</summary>
    public static event Action? Resetting;
    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<string>? SceneLoaded;

    /// <summary>Drops every object and all frame state: a fresh world, for tests and the app's start.</summary>
    public static void Reset()
    {
        Resetting?.Invoke();
        foreach (var go in _objects) go._destroyed = true;
        foreach (var c in _components) c._destroyed = true;
        _objects.Clear();
        _components.Clear();
        _pendingStart.Clear();
        _destroyQueue.Clear();
        _delayedDestroy.Clear();
        _update.Clear(); _fixed.Clear(); _late.Clear();
        _batches.Clear();
        _prototypeDepth = 0;
        _accumulator = 0;
        _phasesDirty = false;
        Sequences.Clear();
        TimedCalls.Clear();
        Scene.ResetState();
        Clock.Reset();
        Input.Reset();
        _context = new MainThreadContext();
    }

    // ---- the frame ----

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaTime"/> real seconds.</summary>
    public static void Tick(float unscaledDeltaTime)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        try
        {
            if (unscaledDeltaTime < 0 || float.IsNaN(unscaledDeltaTime)) unscaledDeltaTime = 0;
            Clock.FrameCount++;
            Clock._unscaledDeltaTime = unscaledDeltaTime;
            Clock._unscaledTime += unscaledDeltaTime;
            Clock._deltaTime = Math.Min(unscaledDeltaTime, Clock.MaxFrameTime) * Clock.TimeScale;
            Clock._time += Clock._deltaTime;

            // 1. input
            Input.BeginFrame(unscaledDeltaTime);
            Safe(PollInput, "input");
            Input.ApplyQueued();

            // 2. starts
            RunPendingStarts();
            RefreshPhases();

            // 3. fixed steps
            RunFixedSteps();

            // 4. updates
            RefreshPhases();
            RunPhase(_update, CallbackMask.EveryFrame);

            // 5. calls by name, async continuations, timed sequences
            TimedCalls.Run();
            _context.Pump();
            Sequences.ResumeTimed();

            // 6. late updates
            RefreshPhases();
            RunPhase(_late, CallbackMask.AfterFrame);

            // 7. drawing
            Safe(BeforeRender, "before render");
            Safe(Render, "render");
            Safe(RenderUI, "UI render");

            // 8. end of frame
            Sequences.ResumeEndOfFrame();
            Safe(EndOfFrame, "end of frame");
            Prefs.FlushIfDirty();

            // 9. tear-down and scene switch
            RunDelayedDestroys();
            TearDownQueued();
            Scene.ApplyPending();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    static void Safe(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    static void RunFixedSteps()
    {
        float step = Clock.StepLength;
        if (step <= 0) return;
        _accumulator += Clock._deltaTime;
        float cap = step * Math.Max(1, Clock.MaxStepsPerFrame);
        if (_accumulator > cap) _accumulator = cap;
        // a small tolerance keeps 50 Hz steps from slipping a frame through float rounding
        while (_accumulator >= step - 1e-6f)
        {
            _accumulator -= step;
            if (_accumulator < 0) _accumulator = 0;
            Clock._fixedTime += step;
            Clock._inFixedStep = true;
            try
            {
                RunPhase(_fixed, CallbackMask.EveryStep);
                if (PhysicsStep != null)
                {
                    try { PhysicsStep(step); }
                    catch (Exception e) { Log.Exception(e, "physics step"); }
                }
            }
            finally { Clock._inFixedStep = false; }
            RefreshPhases();
        }
    }

    static void RunPhase(List<Script> list, CallbackMask which)
    {
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                switch (which)
                {
                    case CallbackMask.EveryFrame: b.CallEveryFrame(); break;
                    case CallbackMask.EveryStep: b.CallEveryStep(); break;
                    case CallbackMask.AfterFrame: b.CallAfterFrame(); break;
                }
            }
            catch (Exception e) { LogCallback(e, b, which.ToString()); }
        }
    }

    internal static void LogCallback(Exception e, Component c, string callback)
    {
        string obj = c.attached ? c.Entity.Name : "?";
        Log.Exception(e, $"{c.GetType().Name}.{callback} on '{obj}'");
    }

    static void RunPendingStarts()
    {
        // the list grows while we walk it: objects made in a Start start in this same pass
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b._startQueued = false;
            if (b._started || b._destroyed || !b.IsActiveAndEnabled) continue;
            b._started = true;
            _phasesDirty = true;
            try { b.CallStartUp(); }
            catch (Exception e) { LogCallback(e, b, "StartUp"); }
        }
        _pendingStart.Clear();
    }

    static void RefreshPhases()
    {
        if (_compactDue)
        {
            _objects.RemoveAll(static o => o._destroyed);
            _components.RemoveAll(static c => c._destroyed);
            _compactDue = false;
            _phasesDirty = true;
        }
        if (!_phasesDirty) return;
        _phasesDirty = false;
        _update.Clear(); _fixed.Clear(); _late.Clear();
        foreach (var c in _components)
        {
            if (c is not Script b || !b._started || b._destroyed) continue;
            if ((b._mask & CallbackMask.EveryFrame) != 0) _update.Add(b);
            if ((b._mask & CallbackMask.EveryStep) != 0) _fixed.Add(b);
            if ((b._mask & CallbackMask.AfterFrame) != 0) _late.Add(b);
        }
    }

    static CallbackMask MaskOf(Type t)
    {
        if (_maskCache.TryGetValue(t, out var m)) return m;
        m = CallbackMask.None;
        if (Overrides(t, "EveryFrame")) m |= CallbackMask.EveryFrame;
        if (Overrides(t, "EveryStep")) m |= CallbackMask.EveryStep;
        if (Overrides(t, "AfterFrame")) m |= CallbackMask.AfterFrame;
        _maskCache[t] = m;
        return m;
    }

    static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Script) && mi.DeclaringType != typeof(Script);
    }

    // ---- creation ----

    internal static void RegisterObject(Entity go)
    {
        if (_prototypeDepth > 0) { go._prototype = true; return; }
        go._serial = ++_serial;
        _objects.Add(go);
    }

    internal static void AttachComponent(Entity go, Component c)
    {
        if (go._destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{go.Name}'");
        foreach (NeedsAttribute req in c.GetType().GetCustomAttributes(typeof(NeedsAttribute), true))
            foreach (var t in req.Types)
                if (!HasComponent(go, t)) go.AddComponent(t);

        c.Entity = go;
        go._components.Add(c);
        if (c is Script b) b._mask = MaskOf(b.GetType());
        if (go._prototype) return;
        c._serial = ++_serial;
        _components.Add(c);
        if (_batches.Count > 0) _batches.Peek().Add(c);
        else Awaken(c);
    }

    static bool HasComponent(Entity go, Type t)
    {
        foreach (var c in go._components) if (t.IsInstanceOfType(c) && !c._destroyed) return true;
        return false;
    }

    /// <summary>Runs the creation hook (and the enable hook) once the component's object is active in its tree.</summary>
    static void Awaken(Component c)
    {
        if (c._awoken || c._destroyed || !c.Entity.IsActiveInTree) return;
        c._awoken = true;
        try { c.EngineAwake(); }
        catch (Exception e) { LogCallback(e, c, "Created"); }
        if (c is Script b)
        {
            try { b.CallCreated(); }
            catch (Exception e) { LogCallback(e, b, "Created"); }
            if (b.IsActiveAndEnabled) Enable(b);
        }
        else if (c.IsActiveAndEnabled)
        {
            try { c.EngineEnable(); }
            catch (Exception e) { LogCallback(e, c, "WhenEnabled"); }
        }
    }

    static void Enable(Script b)
    {
        // a creation hook that switched its script off and on again has had its enable call already
        if (!b._on)
        {
            b._on = true;
            try { b.EngineEnable(); b.CallWhenEnabled(); }
            catch (Exception e) { LogCallback(e, b, "WhenEnabled"); }
        }
        QueueStart(b);
    }

    /// <summary>A script is disabled only after it was enabled: one that switches itself off in its creation hook gets neither.</summary>
    static void Disable(Component c)
    {
        if (c is Script s)
        {
            if (!s._on) return;
            s._on = false;
        }
        try
        {
            if (c is Script b) b.CallWhenDisabled();
            c.EngineDisable();
        }
        catch (Exception e) { LogCallback(e, c, "WhenDisabled"); }
    }

    static void QueueStart(Script b)
    {
        if (b._started || b._startQueued) return;
        b._startQueued = true;
        _pendingStart.Add(b);
    }

    internal static void EnabledChanged(Script b)
    {
        if (!b._awoken || !b.attached || b._destroyed || !b.Entity.IsActiveInTree) return;
        if (b.Enabled) Enable(b);
        else Disable(b);
    }

    /// <summary>Re-evaluates active-in-tree below <paramref name="go"/> and sends enable/disable notifications.</summary>
    internal static void RefreshActivation(Entity go)
    {
        if (go._prototype) return;
        Propagate(go.Transform);
    }

    static void Propagate(Transform t)
    {
        var go = t.Entity;
        bool was = go._activeInTree;
        go.ComputeActiveInTree();
        bool now = go._activeInTree;
        if (was != now && !go._destroyed)
        {
            if (now)
            {
                // iterate a copy: callbacks may add components
                var comps = go._components.ToArray();
                foreach (var c in comps)
                {
                    if (c._destroyed) continue;
                    if (!c._awoken) { if (!InOpenBatch(c)) Awaken(c); }
                    else if (c is Script b) { if (b.Enabled) Enable(b); }
                    else c.EngineEnable();
                }
            }
            else
            {
                var comps = go._components.ToArray();
                foreach (var c in comps)
                {
                    if (c._destroyed || !c._awoken) continue;
                    if (c is Script b)
                    {
                        Sequences.StopAll(b);
                        if (b.Enabled) Disable(b);
                    }
                    else Disable(c);
                }
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Propagate(t.GetChild(i));
    }

    static bool InOpenBatch(Component c)
    {
        foreach (var batch in _batches) if (batch.Contains(c)) return true;
        return false;
    }

    /// <summary>Builds objects as one unit: every creation and enable hook runs after the builder returns, in creation order.</summary>
    public static T Build<T>(Func<T> builder)
    {
        _batches.Push(new List<Component>());
        T result;
        List<Component> batch;
        try { result = builder(); }
        finally { batch = _batches.Pop(); }
        foreach (var c in batch) Awaken(c);
        return result;
    }

    public static void Build(Action builder) => Build<int>(() => { builder(); return 0; });

    /// <summary>Builds a read-only prototype: its objects are never registered, started or found.</summary>
    internal static Entity BuildPrototype(Func<Entity> builder)
    {
        _prototypeDepth++;
        try { return builder(); }
        finally { _prototypeDepth--; }
    }

    // ---- destruction ----

    internal static void Destroy(EngineObject? o)
    {
        if (o == null || o._destroyed) return;
        if (o is Transform tr) o = tr.Entity;
        if (o is Entity go)
        {
            if (go._prototype) throw new InvalidOperationException("A template prototype cannot be destroyed");
            MarkDestroyed(go.Transform);
        }
        else if (o is Component c)
        {
            c._destroyed = true;
        }
        else
        {
            // assets are not part of the scene: gone at once
            o._destroyed = true;
            o.OnAssetDestroyed();
            return;
        }
        _destroyQueue.Add(o);
        _compactDue = true;
    }

    static void MarkDestroyed(Transform t)
    {
        t.Entity._destroyed = true;
        foreach (var c in t.Entity._components) c._destroyed = true;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i));
    }

    internal static void DestroyLater(EngineObject? o, float delay)
    {
        if (o == null) return;
        if (delay <= 0) { Destroy(o); return; }
        _delayedDestroy.Add((o, Clock.GameTime + delay));
    }

    static void RunDelayedDestroys()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (Clock.GameTime < _delayedDestroy[i].time) continue;
            var o = _delayedDestroy[i].obj;
            _delayedDestroy.RemoveAt(i);
            Destroy(o);
        }
    }

    static void TearDownQueued()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o is Entity go) TearDown(go);
            else if (o is Component c) TearDownComponent(c, true);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Children first, then the disable and destroy hooks of each component, then unlink.</summary>
    static void TearDown(Entity go)
    {
        if (go.Transform.ChildCount > 0)
        {
            var kids = new Transform[go.Transform.ChildCount];
            for (int i = 0; i < kids.Length; i++) kids[i] = go.Transform.GetChild(i);
            foreach (var k in kids) TearDown(k.Entity);
        }
        foreach (var c in go._components.ToArray()) TearDownComponent(c, false);
        go.Transform.SetParentRaw(null);
        _compactDue = true;
    }

    static void TearDownComponent(Component c, bool detach)
    {
        if (!c.attached) return;
        var go = c.Entity;
        if (c._awoken && !c._torn)
        {
            c._torn = true;
            bool wasOn = go._activeInTree && (c is not Script b0 || b0.Enabled);
            if (c is Script b)
            {
                Sequences.StopAll(b);
                TimedCalls.Cancel(b, null);
            }
            if (wasOn) Disable(c);
            try
            {
                if (c is Script bb) bb.CallDestroyed();
                c.EngineDestroy();
            }
            catch (Exception e) { LogCallback(e, c, "Destroyed"); }
        }
        c._destroyed = true;
        if (detach) go._components.Remove(c);
        _compactDue = true;
    }

    internal static void KeepAcrossScenes(EngineObject? o)
    {
        Entity? go = o as Entity ?? (o as Component)?.Entity;
        if (go == null) return;
        go.Transform.Root.Entity._persistent = true;
    }

    /// <summary>Tears down every root that is not kept across loads, at once (used by scene switches).</summary>
    internal static void ClearScene()
    {
        var roots = new List<Entity>();
        foreach (var go in _objects)
            if (!go._destroyed && go.Transform.Parent == null && !go._persistent) roots.Add(go);
        foreach (var r in roots) MarkDestroyed(r.Transform);
        foreach (var r in roots) TearDown(r);
        _pendingStart.RemoveAll(static b => b._destroyed);
        _delayedDestroy.RemoveAll(static d => !EngineObject.IsAlive(d.obj));
        _compactDue = true;
        RefreshPhases();
    }

    internal static void RaiseSceneLoaded(string name) => SceneLoaded?.Invoke(name);

    /// <summary>Calls the quit hook on every live script, then saves the settings.</summary>
    public static void Quit()
    {
        foreach (var c in _components.ToArray())
            if (c is Script b && !b._destroyed && b._awoken)
            {
                try { b.CallQuitting(); }
                catch (Exception e) { LogCallback(e, b, "Quitting"); }
            }
        Prefs.Save();
    }

    // ---- look-ups ----

    internal static T? FindFirst<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed && c.Entity.IsActiveInTree) return t;
        return null;
    }

    internal static T[] FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed && c.Entity.IsActiveInTree) list.Add(t);
        return list.ToArray();
    }

    internal static Entity? FindNamed(string name)
    {
        foreach (var go in _objects)
            if (!go._destroyed && go.IsActiveInTree && go.Name == name) return go;
        return null;
    }

    internal static Entity? FindTagged(string tag)
    {
        foreach (var go in _objects)
            if (!go._destroyed && go.IsActiveInTree && go.Tag == tag) return go;
        return null;
    }

    internal static Entity[] FindAllTagged(string tag)
    {
        var list = new List<Entity>();
        foreach (var go in _objects)
            if (!go._destroyed && go.IsActiveInTree && go.Tag == tag) list.Add(go);
        return list.ToArray();
    }
}
