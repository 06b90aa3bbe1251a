namespace Engine;

public readonly record struct GpuTarget(uint Id)
{
    public static GpuTarget Window => default;
    public bool IsWindow => Id == 0;
}
