namespace Engine;

public enum CullMode { Off, Back, Front }
