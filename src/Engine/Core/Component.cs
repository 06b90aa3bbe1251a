using System;

namespace Engine;

/// <summary>Something attached to a <see cref="Engine.Entity"/>.</summary>
public abstract class Component : EngineObject
{
    Entity? _gameObject;
    internal int _serial;
    internal bool _awoken;
    internal bool _torn;

    public Entity Entity
    {
        get => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => _gameObject = value;
    }

    internal bool attached => _gameObject != null;

    public Transform Transform => Entity.Transform;

    public new string Name
    {
        get => Entity.Name;
        set => Entity.Name = value;
    }

    public string Tag
    {
        get => Entity.Tag;
        set => Entity.Tag = value;
    }

    internal override bool AliveExtra() => _gameObject == null || !_gameObject._destroyed;

    public bool HasTag(string t) => Entity.Tag == t;

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => Entity.GetComponents<T>();
    public bool TryGetComponent<T>(out T? result) where T : class => Entity.TryGetComponent(out result);
    public T? GetComponentInDescendants<T>(bool includeInactive = false) where T : class => Transform.GetComponentInDescendants<T>(includeInactive);
    public T[] GetComponentsInDescendants<T>(bool includeInactive = false) where T : class => Transform.GetComponentsInDescendants<T>(includeInactive);
    public T? GetComponentInAncestors<T>(bool includeInactive = false) where T : class => Transform.GetComponentInAncestors<T>(includeInactive);

    /// <summary>
    /// True when the component takes part in the frame: enabled (if it can be) on an active object. A template
    /// prototype's components never do, so what they set up while being built stays out of physics and sound.
    /// </summary>
    public virtual bool IsActiveAndEnabled =>
        _gameObject != null && _gameObject.IsActiveInTree && !_gameObject._prototype && !_destroyed;

    // Engine-side notifications for built-in components (renderers, colliders...). Game code uses Script.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
}
