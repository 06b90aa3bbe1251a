namespace Engine;

public enum ImageAccess { Read, Write, ReadWrite }
