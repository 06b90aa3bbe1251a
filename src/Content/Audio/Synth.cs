using System;

namespace Content;

/// <summary>
/// Small sound-synthesis kit for the game's clips. Loops are written circularly (a tail that runs past the end
/// wraps to the start) and filtered circularly, so their seams join without a click.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 48000;
    public readonly float[] buf;
    public readonly bool loop;
    uint _rng;

    public Synth(float seconds, bool loop, uint seed)
    {
        buf = new float[(int)Math.Round(seconds * Rate)];
        this.loop = loop;
        _rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int Length => buf.Length;

    /// <summary>Deterministic noise in [-1, 1].</summary>
    public float Noise()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng / (float)uint.MaxValue) * 2f - 1f;
    }

    public float Random01() => (Noise() + 1f) * 0.5f;

    public void Add(int index, float v)
    {
        if (loop) buf[((index % Length) + Length) % Length] += v;
        else if (index >= 0 && index < Length) buf[index] += v;
    }

    /// <summary>White noise over the whole clip, scaled.</summary>
    public float[] NoiseBuffer(float amp = 1f)
    {
        var n = new float[Length];
        for (int i = 0; i < n.Length; i++) n[i] = Noise() * amp;
        return n;
    }

    /// <summary>One-pole low-pass at <paramref name="cutoffHz"/>; circular for loops.</summary>
    public void LowPass(float[] x, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        float y = 0;
        int passes = loop ? 2 : 1;
        var outBuf = new float[x.Length];
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); outBuf[i] = y; }
        Array.Copy(outBuf, x, x.Length);
    }

    /// <summary>High-pass as the input minus its low-pass.</summary>
    public void HighPass(float[] x, float cutoffHz)
    {
        var low = (float[])x.Clone();
        LowPass(low, cutoffHz);
        for (int i = 0; i < x.Length; i++) x[i] -= low[i];
    }

    /// <summary>Band-pass by two low-passes.</summary>
    public void BandPass(float[] x, float lowHz, float highHz)
    {
        LowPass(x, highHz);
        HighPass(x, lowHz);
    }

    public void Mix(float[] x, float gain = 1f)
    {
        for (int i = 0; i < Length; i++) buf[i] += x[i] * gain;
    }

    /// <summary>A decaying sine from <paramref name="start"/> seconds, with an optional pitch glide.</summary>
    public void Ping(float start, float hz, float amp, float decay, float length, float glideTo = -1, float attack = 0.002f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0, env = 1, fall = Math.Exp(-1.0 / (decay * Rate));
        bool glide = glideTo > 0;
        double w = 2 * Math.PI * hz / Rate, dw = glide ? 2 * Math.PI * (glideTo - hz) / Rate / n : 0;
        // a rotating phasor instead of a sine per sample; re-normalised now and then against drift
        double c = Math.Cos(w), sn = Math.Sin(w), x = 1, y = 0;
        int attackN = Math.Max(1, (int)(attack * Rate));
        for (int i = 0; i < n; i++)
        {
            float a = i < attackN ? i / (float)attackN : 1f;
            Add(s0 + i, (float)(amp * env * y) * a * Fade(i, n));
            env *= fall;
            if (glide)
            {
                phase += w + dw * i;
                y = Math.Sin(phase);
                continue;
            }
            double nx = x * c - y * sn, ny = x * sn + y * c;
            x = nx; y = ny;
            if ((i & 1023) == 1023) { double m = 1 / Math.Sqrt(x * x + y * y); x *= m; y *= m; }
        }
    }

    /// <summary>A noise burst with exponential decay, band-limited by a low-pass.</summary>
    public void Burst(float start, float amp, float decay, float length, float cutoffHz, float attack = 0.001f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate), y = 0;
        float env = 1f, fall = MathF.Exp(-1f / (decay * Rate));
        int attackN = Math.Max(1, (int)(attack * Rate));
        for (int i = 0; i < n; i++)
        {
            y += a * (Noise() - y);
            float rise = i < attackN ? i / (float)attackN : 1f;
            Add(s0 + i, amp * env * rise * y * Fade(i, n));
            env *= fall;
        }
    }

    /// <summary>A steady tone with a soft attack and release (beeps).</summary>
    public void Tone(float start, float hz, float amp, float length, float attack = 0.005f, float release = 0.03f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, left = (n - 1 - i) / (float)Rate;
            float env = Math.Min(1f, Math.Min(t / attack, left / release));
            // a touch of the octave makes a small speaker beep carry
            float w = MathF.Sin(2 * MathF.PI * hz * t) + 0.25f * MathF.Sin(4 * MathF.PI * hz * t);
            Add(s0 + i, amp * env * w);
        }
    }

    /// <summary>A short raised-cosine fade over the last 2 ms so notes end at zero.</summary>
    static float Fade(int i, int n)
    {
        int tail = Math.Min(96, n / 4);
        int left = n - 1 - i;
        return left >= tail ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * left / tail);
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0;
        foreach (var v in buf) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Fades a one-shot in over a millisecond and out over its last few, so it starts and ends silent.</summary>
    public void EdgeFades(float outSeconds = 0.01f)
    {
        int fin = Rate / 1000, fout = Math.Max(1, (int)(outSeconds * Rate));
        for (int i = 0; i < fin && i < Length; i++) buf[i] *= i / (float)fin;
        for (int i = 0; i < fout && i < Length; i++) buf[Length - 1 - i] *= i / (float)fout;
    }
}
