using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

/// <summary>
/// The settings record of one effect, held in an <see cref="EffectProfile"/>: the switch <see cref="Enabled"/> (off
/// when made), an active flag, and its parameters (every <see cref="EffectParameter"/> field, in declaration order).
/// The class declares its renderer with <see cref="EffectRegistrationAttribute"/>.
/// </summary>
public abstract class EffectSettings
{
    static readonly Dictionary<Type, EffectRegistrationAttribute?> _registrations = new();
    List<EffectParameter>? _parameters;

    public readonly EffectBool Enabled = new(false);

    /// <summary>A record that is not active is skipped by the stack whatever its values.</summary>
    public bool IsActive { get; set; } = true;

    /// <summary>Every parameter of the record, <see cref="Enabled"/> first.</summary>
    public IReadOnlyList<EffectParameter> Parameters => _parameters ??= CollectParameters();

    /// <summary>The per-frame gate: whether the effect draws for this camera. The base asks only for <see cref="Enabled"/>.</summary>
    public virtual bool IsEnabledAndSupported(EffectContext context) => Enabled.Value;

    public EffectRegistrationAttribute? Registration => RegistrationOf(GetType());

    internal static EffectRegistrationAttribute? RegistrationOf(Type type)
    {
        lock (_registrations)
        {
            if (!_registrations.TryGetValue(type, out var r))
                _registrations[type] = r = type.GetCustomAttribute<EffectRegistrationAttribute>();
            return r;
        }
    }

    List<EffectParameter> CollectParameters()
    {
        var list = new List<EffectParameter>();
        var chain = new List<Type>();
        for (var t = GetType(); t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
                if (typeof(EffectParameter).IsAssignableFrom(f.FieldType) && f.GetValue(this) is EffectParameter p) list.Add(p);
        }
        return list;
    }
}
