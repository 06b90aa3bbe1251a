namespace Engine;

/// <summary>How long one cycle lasts and what every new particle starts with.</summary>
public sealed class ParticleSettings
{
    public float Duration = 5f;
    public bool Loop = true;
    public float Lifetime = 1f;
    public float Speed = 5f;
    public float Size = 1f;
    /// <summary>Extra random spread: each particle's size is startSize times a factor in [1 - spread, 1 + spread].</summary>
    public float SizeSpread;
    public Color Color = Color.White;
    public float GravityScale;
    public int MaxParticles = 1000;
    public ParticleSpace Space = ParticleSpace.World;
    public bool PlayAtCreation = true;
}
