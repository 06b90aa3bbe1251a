using System;

namespace Engine;

/// <summary>Adding a component with this attribute first adds the named companions when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsAttribute : Attribute
{
    public Type[] Types { get; }
    public NeedsAttribute(params Type[] types) => Types = types;
}
