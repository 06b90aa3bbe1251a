namespace Engine;

/// <summary>The size factor a particle grows or shrinks to over its life.</summary>
public sealed class ParticleSizeFade
{
    public bool Enabled;
    public float EndScale = 2f;
}
