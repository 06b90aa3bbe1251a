/*
 * Gives a renderer typed access to its record. SetSettings must run before Settings is read, and
 * throws on null or another record type.
 */
using System;

namespace Engine;

/// <summary>A renderer typed on its settings record.</summary>
public abstract class EffectRenderer<T> : EffectRenderer where T : EffectSettings
{
    public T Settings { get; private set; } = null!;

    public override void SetSettings(EffectSettings settings) =>
        Settings = settings as T ?? throw new ArgumentException($"{GetType().Name} draws {typeof(T).Name}, not {settings?.GetType().Name ?? "nothing"}");
}
