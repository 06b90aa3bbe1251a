using System.Collections.Generic;

namespace Engine;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Cone, Sphere, Point }

/// <summary>How long one cycle lasts and what every new particle starts with.</summary>
public sealed class ParticleMainModule
{
    public float duration = 5f;
    public bool loop = true;
    public float startLifetime = 1f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    /// <summary>Extra random spread: each particle's size is startSize times a factor in [1 - spread, 1 + spread].</summary>
    public float startSizeSpread;
    public Color startColor = Color.white;
    public float gravityModifier;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
    public bool playOnAwake = true;
}

/// <summary>A number of particles let out at once, at a time into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>The emission switch, the steady rate and the bursts of each cycle.</summary>
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while playing and enabled.</summary>
    public float rateOverTime = 10f;
    internal readonly List<ParticleBurst> bursts = new();

    public int burstCount => bursts.Count;
    public void AddBurst(float time, int count)
    {
        // kept in time order so a cycle fires them in one pass
        int i = bursts.Count;
        while (i > 0 && bursts[i - 1].time > time) i--;
        bursts.Insert(i, new ParticleBurst(time, count));
    }
    public void ClearBursts() => bursts.Clear();
    public ParticleBurst GetBurst(int i) => bursts[i];
}

/// <summary>Where particles start and which way they fly: a cone along the object's +z, a sphere, or a point.</summary>
public sealed class ParticleShapeModule
{
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    /// <summary>Half angle of the cone, degrees.</summary>
    public float angle = 25f;
    public float radius = 0.1f;
}

/// <summary>The colour a particle fades to over its life (multiplied with its start colour).</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public Color endColor = new(1, 1, 1, 0);
}

/// <summary>The size factor a particle grows or shrinks to over its life.</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public float endScale = 2f;
}
