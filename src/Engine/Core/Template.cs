using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A named builder of a fresh object tree. <see cref="prototype"/> gives a read-only copy, built once and never
/// started or found, so code can read an authored field without creating the object.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> _build;
    GameObject? _prototype;

    public string name { get; }

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public GameObject prototype => _prototype ??= World.BuildPrototype(_build);

    /// <summary>A component of the prototype's root, for reading authored values.</summary>
    public T? GetPrototypeComponent<T>() where T : class => prototype.GetComponent<T>();

    public GameObject Instantiate() => World.Build(_build);

    public GameObject Instantiate(Transform? parent) =>
        World.Build(() =>
        {
            var root = _build();
            if (parent != null) root.transform.SetParent(parent, false);
            return root;
        });

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Build(() =>
        {
            var root = _build();
            if (parent != null) root.transform.SetParent(parent, false);
            root.transform.SetPositionAndRotation(position, rotation);
            return root;
        });

    public override string ToString() => name;
}
