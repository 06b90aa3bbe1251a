using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The engine's software mixer: every playing sound of every <see cref="AudioSource"/>, resampled by pitch,
/// attenuated, panned and summed into interleaved stereo floats. The audio device pulls from
/// <see cref="Render"/> on its own thread; without a device the sounds advance silently with the frame clock,
/// so <see cref="AudioSource.IsPlaying"/> still ends on time.
/// </summary>
public static class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    /// <summary>More sounds than this at once and new one-shots are dropped.</summary>
    public const int MaxVoices = 128;
    // gains ramp over at most this many frames, so volume and pan changes never click
    const int RampFrames = 256;

    internal static readonly object Sync = new();
    static readonly List<Voice> _voices = new();
    static readonly Stack<Voice> _pool = new();
    static float[] _scratch = Array.Empty<float>();
    static AudioOutputMode _mode = AudioOutputMode.FrameClock;

    static AudioMixer()
    {
        World.Resetting += StopAll;
        World.EndOfFrame += FrameUpdate;
    }

    /// <summary>Makes sure the mixer has hooked itself into the frame.</summary>
    internal static void Ensure() { }

    public static AudioOutputMode Mode
    {
        get => _mode;
        set { lock (Sync) _mode = value; }
    }

    /// <summary>Sounds playing right now (one-shots included).</summary>
    public static int ActiveVoiceCount
    {
        get { lock (Sync) return _voices.Count; }
    }

    // ---- called by sources (main thread) ----

    internal static Voice? Start(AudioSource src, AudioClip clip, float volumeScale, bool oneShot, double startFrame)
    {
        lock (Sync)
        {
            if (_voices.Count >= MaxVoices) return null;
            var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
            v.Clear();
            v.Source = src;
            v.Clip = clip;
            v.VolumeScale = volumeScale;
            v.OneShot = oneShot;
            v.Position = startFrame;
            src.TargetGains(v.VolumeScale, out v.GainL, out v.GainR);
            v.GainL *= AudioListener.Volume;
            v.GainR *= AudioListener.Volume;
            _voices.Add(v);
            return v;
        }
    }

    internal static void StopVoices(AudioSource src)
    {
        lock (Sync)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (_voices[i].Source == src) Release(i);
        }
    }

    internal static void StopVoice(Voice v)
    {
        lock (Sync)
        {
            int i = _voices.IndexOf(v);
            if (i >= 0) Release(i);
        }
    }

    // the source stops at once (isPlaying turns false); the sound itself fades out over a few milliseconds
    static void Release(int index)
    {
        var v = _voices[index];
        var src = v.Source;
        if (src == null || v.Paused || _mode != AudioOutputMode.Device && _mode != AudioOutputMode.Manual) { Retire(index); return; }
        v.ReleasePitch = src.EffectivePitch;
        v.ReleaseLoop = !v.OneShot && src.Loop;
        v.Releasing = true;
        v.Source = null;
        src.VoiceEnded(v);
    }

    static void Retire(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        v.Source?.VoiceEnded(v);
        v.Clear();
        _pool.Push(v);
    }

    /// <summary>Stops every sound (a world reset does this).</summary>
    public static void StopAll()
    {
        lock (Sync)
        {
            for (int i = _voices.Count - 1; i >= 0; i--) Retire(i);
        }
    }

    // ---- the frame ----

    static void FrameUpdate()
    {
        AudioSource.UpdateAllSpatial();
        if (_mode == AudioOutputMode.FrameClock) Advance(Clock.RealFrameTime);
    }

    /// <summary>Moves every sound on by <paramref name="seconds"/> without mixing (no device).</summary>
    public static void Advance(float seconds)
    {
        if (!(seconds > 0)) return;
        lock (Sync)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Paused) continue;
                if (v.Releasing) { Retire(i); continue; }
                var clip = v.Clip!;
                double step = v.Source!.EffectivePitch * clip.Frequency;
                v.Position += step * seconds;
                if (v.Position >= clip.Samples)
                {
                    if (!v.OneShot && v.Source.Loop) v.Position %= clip.Samples;
                    else Retire(i);
                }
            }
        }
    }

    /// <summary>
    /// Mixes the next <c>buffer.Length / 2</c> stereo frames into <paramref name="buffer"/> (overwriting it) and
    /// advances every sound by that much. Safe to call from the audio thread.
    /// </summary>
    public static void Render(Span<float> buffer)
    {
        buffer.Clear();
        int frames = buffer.Length / Channels;
        lock (Sync)
        {
            for (int done = 0; done < frames;)
            {
                int n = Math.Min(RampFrames, frames - done);
                MixBlock(buffer.Slice(done * Channels, n * Channels), n);
                done += n;
            }
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] = SoftClip(buffer[i]);
    }

    static void MixBlock(Span<float> outBuf, int frames)
    {
        float master = AudioListener.Volume;
        for (int vi = _voices.Count - 1; vi >= 0; vi--)
        {
            var v = _voices[vi];
            if (v.Paused) continue;
            var src = v.Source;
            var clip = v.Clip!;
            float tl = 0, tr = 0, pitch = v.ReleasePitch;
            bool loop = v.ReleaseLoop;
            if (!v.Releasing && src != null)
            {
                src.TargetGains(v.VolumeScale, out tl, out tr);
                tl *= master; tr *= master;
                pitch = src.EffectivePitch;
                loop = !v.OneShot && src.Loop;
            }
            float gl = v.GainL, gr = v.GainR;
            float dl = (tl - gl) / frames, dr = (tr - gr) / frames;
            double step = pitch * clip.Frequency / SampleRate;
            var data = clip._data;
            int len = clip.Samples, ch = clip.Channels;
            double pos = v.Position;
            bool ended = false;
            for (int f = 0; f < frames; f++)
            {
                gl += dl; gr += dr;
                int i0 = (int)pos;
                float t = (float)(pos - i0);
                int i1 = i0 + 1;
                if (i1 >= len) i1 = loop ? 0 : -1;
                if (ch == 1)
                {
                    float a = data[i0], b = i1 >= 0 ? data[i1] : 0f;
                    float s = a + (b - a) * t;
                    outBuf[f * 2] += s * gl;
                    outBuf[f * 2 + 1] += s * gr;
                }
                else
                {
                    float al = data[i0 * 2], ar = data[i0 * 2 + 1];
                    float bl = i1 >= 0 ? data[i1 * 2] : 0f, br = i1 >= 0 ? data[i1 * 2 + 1] : 0f;
                    outBuf[f * 2] += (al + (bl - al) * t) * gl;
                    outBuf[f * 2 + 1] += (ar + (br - ar) * t) * gr;
                }
                pos += step;
                if (pos >= len)
                {
                    if (loop) pos %= len;
                    else { ended = true; break; }
                }
            }
            v.Position = pos;
            v.GainL = tl; v.GainR = tr;
            if (ended || v.Releasing) Retire(vi);
        }
    }

    // transparent below 0.8, then bends smoothly towards 1 so a crowd of sounds never wraps or crackles
    static float SoftClip(float x)
    {
        float ax = MathF.Abs(x);
        if (ax <= 0.8f) return x;
        float over = (ax - 0.8f) / 0.2f;
        float y = 0.8f + 0.2f * (over / (1f + over));
        return MathF.CopySign(y, x);
    }

    /// <summary>A reusable buffer for the device thread.</summary>
    internal static float[] Scratch(int floats)
    {
        if (_scratch.Length < floats) _scratch = new float[Math.Max(floats, 4096)];
        return _scratch;
    }
}
