namespace Engine;

/// <summary>A profiler sample opened while a <see cref="CommandList"/> ran; <see cref="Depth"/> 0 is outermost.</summary>
public readonly record struct ProfilerSample(string Name, int Depth);
