using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A named builder of a fresh object tree. <see cref="Prototype"/> gives a read-only copy, built once and never
/// started or found, so code can read an authored field without creating the object.
/// </summary>
public sealed class Template
{
    readonly Func<Entity> _build;
    Entity? _prototype;

    public string Name { get; }

    public Template(string name, Func<Entity> build)
    {
        this.Name = name;
        _build = build;
    }

    public Entity Prototype => _prototype ??= World.BuildPrototype(_build);

    /// <summary>A component of the prototype's root, for reading authored values.</summary>
    public T? GetPrototypeComponent<T>() where T : class => Prototype.GetComponent<T>();

    public Entity Spawn() => World.Build(_build);

    public Entity Spawn(Transform? parent) =>
        World.Build(() =>
        {
            var root = _build();
            if (parent != null) root.Transform.SetParent(parent, false);
            return root;
        });

    public Entity Spawn(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Build(() =>
        {
            var root = _build();
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        });

    public override string ToString() => Name;
}
