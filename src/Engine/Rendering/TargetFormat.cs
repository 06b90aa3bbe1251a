namespace Engine;

public enum TargetFormat { ARGB32, ARGBHalf, ARGBFloat, RGHalf, RHalf, RFloat, Depth }
