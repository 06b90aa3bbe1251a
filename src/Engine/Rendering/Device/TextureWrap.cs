namespace Engine;

public enum TextureWrap { Repeat, Clamp, Mirror }
