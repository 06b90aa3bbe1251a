namespace Engine;

public readonly record struct GpuBuffer(uint Id) { public bool Valid => Id != 0; }
