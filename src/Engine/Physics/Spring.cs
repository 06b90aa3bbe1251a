namespace Engine;

/// <summary>
/// A spring-damper setting, a plain value: a copy read from a wheel changes nothing until it is assigned back.
/// For a wheel's suspension, <see cref="TargetPosition"/> is the rest point along the travel (0 fully extended,
/// 1 fully compressed).
/// </summary>
public record struct Spring(float Stiffness, float Damper, float TargetPosition);
