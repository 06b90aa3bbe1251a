namespace Engine;

public enum TextOverflow { Wrap, Overflow }
