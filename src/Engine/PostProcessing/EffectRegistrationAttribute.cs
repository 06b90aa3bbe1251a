using System;

namespace Engine;

/// <summary>
/// Declared on an <see cref="EffectSettings"/> class: the renderer the stack creates for it and where it runs.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class EffectRegistrationAttribute : Attribute
{
    public EffectRegistrationAttribute(Type renderer, EffectInjection injection, string menuPath = "", bool allowInSceneView = true)
    {
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        Injection = injection;
        MenuPath = menuPath ?? "";
        AllowInSceneView = allowInSceneView;
    }

    public Type Renderer { get; }
    public EffectInjection Injection { get; }
    /// <summary>Where editing tools list the effect.</summary>
    public string MenuPath { get; }
    /// <summary>Whether it also draws in an editor's scene view (the game has none: kept as declared).</summary>
    public bool AllowInSceneView { get; }
}
