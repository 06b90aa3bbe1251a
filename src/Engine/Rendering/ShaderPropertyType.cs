namespace Engine;

public enum ShaderPropertyType { Color, Vector, Float, Texture }
