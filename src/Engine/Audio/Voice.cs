namespace Engine;

/// <summary>One sound playing in the mixer: a clip read at a fractional position. Pooled; touched under the mixer lock.</summary>
internal sealed class Voice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public double Position;      // in clip frames
    public float VolumeScale;
    public bool OneShot;         // one-shots never loop
    public bool Paused;
    public float GainL, GainR;   // last applied, for click-free ramps
    // a stopped sound fades out over one short block, on its own: its source has already let go of it
    public bool Releasing;
    public float ReleasePitch;
    public bool ReleaseLoop;

    public void Clear()
    {
        Source = null;
        Clip = null;
        Position = 0;
        VolumeScale = 1;
        OneShot = Paused = Releasing = ReleaseLoop = false;
        ReleasePitch = 1;
        GainL = GainR = 0;
    }
}
