namespace Engine;

/// <summary>
/// A spring-damper setting, a plain value: a copy read from a wheel changes nothing until it is assigned back.
/// For a wheel's suspension, <see cref="targetPosition"/> is the rest point along the travel (0 fully extended,
/// 1 fully compressed).
/// </summary>
public record struct JointSpring(float spring, float damper, float targetPosition);
