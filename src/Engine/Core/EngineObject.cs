using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Base of objects and components: a name, liveness, and the scene-wide operations.</summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>Set by Destroy; the object leaves every look-up at once.</summary>
    internal bool _destroyed;

    /// <summary>False for null, and for a destroyed object or component.</summary>
    public static bool IsAlive(EngineObject? o) => o != null && !o._destroyed && o.AliveExtra();

    internal virtual bool AliveExtra() => true;

    /// <summary>Called when an asset (texture, mesh, material) is destroyed, to free what it holds.</summary>
    internal virtual void OnAssetDestroyed() { }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame. Nothing does nothing.</summary>
    public static void Destroy(EngineObject? o) => World.Destroy(o);

    /// <summary>Destroys after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? o, float delay) => World.DestroyLater(o, delay);

    public static void KeepAcrossScenes(EngineObject? o) => World.DontDestroyOnLoad(o);

    public static Entity Instantiate(Template template) => template.Spawn();
    public static Entity Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        template.Spawn(position, rotation, null);
    public static Entity Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        template.Spawn(position, rotation, parent);
    public static Entity Instantiate(Template template, Transform? parent) => template.Spawn(parent);

    /// <summary>First component of type T on an active object (enabled or not), in creation order.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    /// <summary>Every component of type T on active objects (enabled or not), in creation order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => World.FindObjectsOfType<T>();

    public override string ToString() => Name;
}
