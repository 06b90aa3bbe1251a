using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>A setting of type <typeparamref name="T"/>; derive from it to hold an enumeration or another value type.</summary>
public class EffectValue<T> : EffectParameter
{
    public EffectValue(T value = default!, bool overrideState = false)
    {
        Value = value;
        Override = overrideState;
    }

    public T Value { get; set; }

    public override Type ValueType => typeof(T);
    public override object? BoxedValue => Value;

    /// <summary>Sets the value between two others; a plain value takes <paramref name="to"/> for any t above 0.</summary>
    public virtual void Interpolate(T from, T to, float t) => Value = t > 0f ? to : from;

    public override int GetHashCode() => HashCode.Combine(Override, EqualityComparer<T>.Default.GetHashCode(Value!));
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override string ToString() => $"{Value}{(Override ? " (override)" : "")}";

    public static implicit operator T(EffectValue<T> parameter) => parameter.Value;
}
