using System.Numerics;

namespace Engine;

/// <summary>A material property a shader declares, with its default.</summary>
public sealed record ShaderProperty(string Name, int Id, ShaderPropertyType Type, Vector4 DefaultValue, string DefaultTexture);
