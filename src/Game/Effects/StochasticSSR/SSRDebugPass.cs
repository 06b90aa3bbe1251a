namespace Vennel.Rendering;

/// <summary>What the reflection effect draws: the normal image (<see cref="Combine"/>) or one of its debug views.</summary>
public enum SSRDebugPass
{
    Combine = 0,
    Reflection = 1,
    Cubemap = 2,
    ReflectionAndCubemap = 3,
    SSRMask = 4,
    CombineNoCubemap = 5,
    RayCast = 6,
    CostMap = 7,
    Depth = 8,
    Resolve = 9,
}
