namespace Engine;

/// <summary>One active uniform of a linked program; samplers and images carry the unit they were given.</summary>
public readonly record struct UniformInfo(string Name, int Location, UniformType Type, int ArraySize, int Unit);
