namespace Engine;

public enum ShaderStage { Vertex, Fragment, Compute }
