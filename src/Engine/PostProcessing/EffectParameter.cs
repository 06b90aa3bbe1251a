using System;

namespace Engine;

/// <summary>
/// One setting of an effect: a value (in <see cref="EffectValue{T}"/>) and an override flag telling whether a
/// profile sets it or leaves it to others.
/// </summary>
public abstract class EffectParameter
{
    public bool Override { get; set; }
    public abstract Type ValueType { get; }
    public abstract object? BoxedValue { get; }
}
