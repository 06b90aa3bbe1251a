namespace Engine;

// Opaque handles of device objects. Zero is "none"; for render targets zero is the window.
public readonly record struct GpuTexture(uint Id) { public bool Valid => Id != 0; }
