namespace Engine;

/// <summary>The colour a particle fades to over its life (multiplied with its start colour).</summary>
public sealed class ParticleColorFade
{
    public bool Enabled;
    public Color EndColor = new(1, 1, 1, 0);
}
