using System.Collections.Generic;

namespace Engine;

/// <summary>The emission switch, the steady rate and the bursts of each cycle.</summary>
public sealed class ParticleEmission
{
    public bool Enabled = true;
    /// <summary>Particles per second while playing and enabled.</summary>
    public float Rate = 10f;
    internal readonly List<ParticleBurst> bursts = new();

    public int BurstCount => bursts.Count;
    public void AddBurst(float time, int count)
    {
        // kept in time order so a cycle fires them in one pass
        int i = bursts.Count;
        while (i > 0 && bursts[i - 1].Time > time) i--;
        bursts.Insert(i, new ParticleBurst(time, count));
    }
    public void ClearBursts() => bursts.Clear();
    public ParticleBurst GetBurst(int i) => bursts[i];
}
