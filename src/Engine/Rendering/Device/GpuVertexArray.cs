namespace Engine;

public readonly record struct GpuVertexArray(uint Id) { public bool Valid => Id != 0; }
