namespace Engine;

public enum BlendMode { Off, Alpha, Premultiplied, Additive, Multiply }
