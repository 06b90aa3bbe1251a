namespace Engine;

public readonly record struct GpuProgram(uint Id) { public bool Valid => Id != 0; }
