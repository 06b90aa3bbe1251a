namespace Engine;

/// <summary>A number of particles let out at once, at a time into each cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { this.Time = time; this.Count = count; }
}
