namespace Engine;

public enum VertexAttribType { Float, UNorm8 }
