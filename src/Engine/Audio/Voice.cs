namespace Engine;

/// <summary>One sound playing in the mixer: a clip read at a fractional position. Pooled; touched under the mixer lock.</summary>
internal sealed class Voice
{
    public AudioSource? source;
    public AudioClip? clip;
    public double position;      // in clip frames
    public float volumeScale;
    public bool oneShot;         // one-shots never loop
    public bool paused;
    public float gainL, gainR;   // last applied, for click-free ramps
    // a stopped sound fades out over one short block, on its own: its source has already let go of it
    public bool releasing;
    public float releasePitch;
    public bool releaseLoop;

    public void Clear()
    {
        source = null;
        clip = null;
        position = 0;
        volumeScale = 1;
        oneShot = paused = releasing = releaseLoop = false;
        releasePitch = 1;
        gainL = gainR = 0;
    }
}
