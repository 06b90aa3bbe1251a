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

    /// <summary>Keeps an object (a root) alive when another scene loads.</summary>
    public static void KeepAcrossScenes(EngineObject? o) => World.KeepAcrossScenes(o);

    public override string ToString() => Name;
}
