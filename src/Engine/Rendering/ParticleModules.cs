using System.Collections.Generic;

namespace Engine;

public enum ParticleSpace { Local, World }
public enum ParticleShapeKind { Cone, Sphere, Point }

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

/// <summary>A number of particles let out at once, at a time into each cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { this.Time = time; this.Count = count; }
}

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

/// <summary>Where particles start and which way they fly: a cone along the object's +z, a sphere, or a point.</summary>
public sealed class ParticleShape
{
    public ParticleShapeKind ShapeType = ParticleShapeKind.Cone;
    /// <summary>Half angle of the cone, degrees.</summary>
    public float Angle = 25f;
    public float Radius = 0.1f;
}

/// <summary>The colour a particle fades to over its life (multiplied with its start colour).</summary>
public sealed class ParticleColorFade
{
    public bool Enabled;
    public Color EndColor = new(1, 1, 1, 0);
}

/// <summary>The size factor a particle grows or shrinks to over its life.</summary>
public sealed class ParticleSizeFade
{
    public bool Enabled;
    public float EndScale = 2f;
}
