/*
 * Keeps a volume's effect records in the order they were added, which is also the order a stack
 * draws them within one injection point. Lookups and removal scan that list and take the first
 * record assignable to the requested type. Each add or remove changes the version, which the stack
 * compares to decide when to create or release renderers.
 */
using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>The effect settings records of a volume, at most one per type, looked up by type.</summary>
public sealed class EffectProfile
{
    readonly List<EffectSettings> _settings = new();

    public string Name { get; set; } = "profile";
    public IReadOnlyList<EffectSettings> Settings => _settings;

    /// <summary>Bumped when a record is added or removed.</summary>
    public int Version { get; private set; }

    public T Add<T>() where T : EffectSettings, new() => (T)Add(new T());

    public EffectSettings Add(EffectSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Exact runtime types are compared, so a record and one of a derived class can coexist.
        foreach (var s in _settings)
            if (s.GetType() == settings.GetType()) throw new InvalidOperationException($"profile '{Name}' already holds {settings.GetType().Name}");
        _settings.Add(settings);
        Version++;
        return settings;
    }

    public bool TryGet<T>(out T settings) where T : EffectSettings
    {
        foreach (var s in _settings)
            if (s is T t) { settings = t; return true; }
        // Null despite the non-nullable type, so callers must check the result first.
        settings = null!;
        return false;
    }

    public T? Get<T>() where T : EffectSettings => TryGet<T>(out var s) ? s : null;

    public bool Has<T>() where T : EffectSettings => TryGet<T>(out _);

    public bool Remove<T>() where T : EffectSettings
    {
        for (int i = 0; i < _settings.Count; i++)
            if (_settings[i] is T)
            {
                _settings.RemoveAt(i);
                Version++;
                return true;
            }
        return false;
    }
}
