namespace Engine;

public enum TextureShape { Flat, Cube }
