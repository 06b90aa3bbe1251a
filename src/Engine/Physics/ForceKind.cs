namespace Engine;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceKind)"/> interprets its vector.</summary>
public enum ForceKind
{
    /// <summary>Newtons, applied over the next physics step.</summary>
    Force = 0,
    /// <summary>Metres per second squared, applied over the next step whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse = 1,
    /// <summary>Metres per second, applied at once whatever the mass.</summary>
    VelocityChange = 2,
}
