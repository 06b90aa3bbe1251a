using System.Collections.Generic;
using Engine;

/// <summary>Keeps one object per key alive across scenes: a later object with a key already taken removes itself.</summary>
public class PersistentSingletonByKey : Script
{
    public static readonly Dictionary<string, PersistentSingletonByKey> Instances = new();

    public string key = "";

    protected override void Created()
    {
        if (Instances.TryGetValue(key, out var other) && other != this)
        {
            Destroy(Entity);
            return;
        }
        Instances[key] = this;
        KeepAcrossScenes(Entity);
    }
}
