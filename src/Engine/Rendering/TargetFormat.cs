namespace Engine;

/// <summary>Colour formats of render textures: 8-bit, half and full float channels; <see cref="RG8"/> is two 8-bit channels.</summary>
public enum TargetFormat { ARGB32, ARGBHalf, ARGBFloat, RGHalf, RHalf, RFloat, Depth, RG8 }
