using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Scenes registered by name, and look-ups in the scene that is loaded. Loads take effect at the end of the frame.
/// Look-ups see active objects only and never a template's prototype.
/// </summary>
public static class Scene
{
    /// <summary>First component of type T on an active object (enabled or not), in creation order.</summary>
    public static T? FindFirst<T>() where T : class => World.FindFirst<T>();

    /// <summary>Every component of type T on active objects (enabled or not), in creation order.</summary>
    public static T[] FindAll<T>() where T : class => World.FindAll<T>();

    /// <summary>The first active object with this tag, or null.</summary>
    public static Entity? FindTagged(string tag) => World.FindTagged(tag);

    /// <summary>Every active object with this tag, in creation order.</summary>
    public static Entity[] FindAllTagged(string tag) => World.FindAllTagged(tag);

    /// <summary>The first active object with this name, or null.</summary>
    public static Entity? FindNamed(string name) => World.FindNamed(name);

    static readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    static string? _pending;
    static SceneLoad? _pendingAsync;

    public static string ActiveName { get; private set; } = "";
    public static IEnumerable<string> Names => _builders.Keys;
    public static bool IsLoadPending => _pending != null;

    public static void Register(string name, Action build) => _builders[name] = build;
    public static bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public static void Load(string name)
    {
        if (!_builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered"); return; }
        if (_pendingAsync != null) { Log.Warning($"Scene load '{name}' ignored: '{_pending}' is already loading"); return; }
        _pending = name;
    }

    /// <summary>Loads after this frame has been drawn. A second request while one is pending is ignored
    /// (the pending one is returned).</summary>
    public static SceneLoad? LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered"); return null; }
        if (_pending != null)
        {
            Log.Warning($"Scene load '{name}' ignored: '{_pending}' is already loading");
            return _pendingAsync;
        }
        _pending = name;
        _pendingAsync = new SceneLoad(name);
        return _pendingAsync;
    }

    public static void Reload()
    {
        if (ActiveName.Length > 0) Load(ActiveName);
    }

    /// <summary>Replaces the scene at once (app start-up, tests).</summary>
    public static void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' is not registered");
        World.ClearScene();
        ActiveName = name;
        Clock._sceneStartTime = Clock._time;
        World.Build(build);
        World.RaiseSceneLoaded(name);
    }

    internal static void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        var op = _pendingAsync;
        _pending = null;
        _pendingAsync = null;
        try { LoadNow(name); }
        catch (Exception e) { Log.Exception(e, $"building scene '{name}'"); }
        op?.Complete();
    }

    internal static void ResetState()
    {
        _pending = null;
        _pendingAsync = null;
        ActiveName = "";
    }
}
