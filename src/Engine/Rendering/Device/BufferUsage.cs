namespace Engine;

public enum BufferUsage { Static, Dynamic }
