namespace Engine;

/// <summary>Where particles start and which way they fly: a cone along the object's +z, a sphere, or a point.</summary>
public sealed class ParticleShape
{
    public ParticleShapeKind ShapeType = ParticleShapeKind.Cone;
    /// <summary>Half angle of the cone, degrees.</summary>
    public float Angle = 25f;
    public float Radius = 0.1f;
}
