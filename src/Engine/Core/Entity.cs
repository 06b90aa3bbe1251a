using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class Entity : EngineObject
{
    internal readonly List<Component> _components = new();
    bool _activeSelf = true;
    internal bool _activeInTree;
    internal bool _prototype;
    internal bool _persistent;
    internal int _serial;
    int _layer;

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            _layer = value;
        }
    }

    public bool IsActive => _activeSelf;
    public bool IsActiveInTree => _activeInTree && !_destroyed;
    /// <summary>A template's read-only prototype: never started, never found.</summary>
    public bool IsPrototype => _prototype;

    public Entity(string name = "Entity")
    {
        this.Name = name;
        Transform = new Transform();
        World.RegisterObject(this);
        Transform.Attach(this);
        _activeInTree = true;
    }

    public Entity(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    public bool HasTag(string t) => Tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component with its fields set before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        World.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        var c = (Component)Activator.CreateInstance(type)!;
        World.AttachComponent(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        if (Transform is T tt) return tt;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? result) where T : class
    {
        result = GetComponent<T>();
        return result != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInDescendants<T>(bool includeInactive = false) where T : class => Transform.GetComponentInDescendants<T>(includeInactive);
    public T[] GetComponentsInDescendants<T>(bool includeInactive = false) where T : class => Transform.GetComponentsInDescendants<T>(includeInactive);
    public T? GetComponentInAncestors<T>(bool includeInactive = false) where T : class => Transform.GetComponentInAncestors<T>(includeInactive);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    internal void ComputeActiveInTree()
    {
        var p = Transform.Parent;
        _activeInTree = _activeSelf && (p == null || p.Entity._activeInTree);
    }
}
