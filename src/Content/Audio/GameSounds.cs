/*
 * Fills the static clip fields from a static constructor: a Make method writes sines, filtered
 * noise and decaying hits into its own Synth, levels the result, and Clip passes the buffer to the
 * engine. No Synth is shared, so one sound can be changed without altering another. Within a
 * Synth, noise buffers, bursts and random numbers draw on one seeded stream, so adding or
 * reordering such calls changes the samples that follow. Loops rely on whole cycles and circular
 * filtering and get no edge fades, which would leave a dip at the seam.
 */
using System;
using Engine;

namespace Content;

/// <summary>
/// Every sound the game plays, synthesised once at start-up from fixed seeds (the same samples every run).
/// Loops join seamlessly; one-shots start and end silent.
/// </summary>
public static class GameSounds
{
    /// <summary>Engine note, 120 Hz firing at pitch 1: about 50 Hz idle at pitch 0.43, a scream at 1.2 and above.</summary>
    public static readonly AudioClip EngineLoop;
    public static readonly AudioClip GearChange;
    public static readonly AudioClip SkidAsphalt;
    public static readonly AudioClip SkidGrass;
    public static readonly AudioClip Collision;
    public static readonly AudioClip ExhaustPop;
    public static readonly AudioClip Nitro;
    /// <summary>The countdown's tick ("3, 2, 1").</summary>
    public static readonly AudioClip CountdownBeep;
    /// <summary>The countdown's last, higher and longer beep ("go").</summary>
    public static readonly AudioClip CountdownGo;
    public static readonly AudioClip ButtonClick;
    public static readonly AudioClip MusicLoop;

    /// <summary>
    /// Being an explicit static constructor, this runs at the first access to any member, which is
    /// how the empty Generate triggers the work. Plain field initialisers would let the runtime
    /// delay it past that call. An exception here makes every later use of the class fail too.
    /// </summary>
    static GameSounds()
    {
        EngineLoop = Clip("EngineLoop", MakeEngine());
        GearChange = Clip("GearChange", MakeGearChange());
        SkidAsphalt = Clip("SkidAsphalt", MakeSkidAsphalt());
        SkidGrass = Clip("SkidGrass", MakeSkidGrass());
        Collision = Clip("Collision", MakeCollision());
        ExhaustPop = Clip("ExhaustPop", MakeExhaustPop());
        Nitro = Clip("Nitro", MakeNitro());
        CountdownBeep = Clip("CountdownBeep", MakeBeep(880, 0.25f));
        CountdownGo = Clip("CountdownGo", MakeBeep(1320, 0.6f));
        ButtonClick = Clip("ButtonClick", MakeClick());
        MusicLoop = Clip("MusicLoop", MakeMusic());
    }

    /// <summary>Synthesises every clip now (the first use would otherwise pay for it).</summary>
    public static void Generate() { }

    /// <summary>Every clip, for tools and tests.</summary>
    public static AudioClip[] All => new[]
    {
        EngineLoop, GearChange, SkidAsphalt, SkidGrass, Collision, ExhaustPop, Nitro,
        CountdownBeep, CountdownGo, ButtonClick, MusicLoop,
    };

    /// <summary>The clips made to be played with loop on.</summary>
    public static AudioClip[] Loops => new[] { EngineLoop, SkidAsphalt, SkidGrass, Nitro, MusicLoop };

    static AudioClip Clip(string name, Synth s) => AudioClip.Create(name, s.buf, 1, Synth.Rate);

    /// <summary>
    /// Time in seconds of sample i, so 24000 gives 0.5; the cast keeps the division from being an
    /// integer one.
    /// </summary>
    static float T(int i) => i / (float)Synth.Rate;

    static Synth MakeEngine()
    {
        // one second holds whole cycles of every part, so the loop is exact
        var s = new Synth(1f, true, 11);
        const float f0 = 120f;
        // Indexed by harmonic number, so slot 0 stays unused. Random phases keep the harmonics
        // from all peaking together, which would leave a spiky wave that Normalize has to turn
        // down.
        var phases = new float[13];
        var amps = new float[13];
        for (int k = 1; k <= 12; k++) { phases[k] = s.Random01() * MathF.Tau; amps[k] = 1f / MathF.Pow(k, 1.15f); }
        var combustion = s.NoiseBuffer();
        s.BandPass(combustion, 250, 2500);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float v = 0;
            for (int k = 1; k <= 12; k++) v += MathF.Sin(MathF.Tau * f0 * k * t + phases[k]) * amps[k];
            // half-order rumble gives the lumpy feel of uneven cylinders
            v += 0.45f * MathF.Sin(MathF.Tau * f0 * 0.5f * t) + 0.2f * MathF.Sin(MathF.Tau * f0 * 0.25f * t + 1f);
            // Only the positive half of the 120 Hz sine counts, and cubing narrows it to a pulse.
            // The noise gain thus swings between 0.3 and 1.3 once per firing.
            float firing = MathF.Max(0, MathF.Sin(MathF.Tau * f0 * t));
            v += 2.5f * combustion[i] * (0.3f + firing * firing * firing);
            v *= 1f + 0.08f * MathF.Sin(MathF.Tau * 3 * t);
            s.buf[i] = v;
        }
        s.Normalize(0.8f);
        return s;
    }

    static Synth MakeGearChange()
    {
        var s = new Synth(0.4f, false, 23);
        s.Ping(0, 95, 0.8f, 0.035f, 0.15f, 70);
        s.Burst(0, 0.5f, 0.012f, 0.05f, 3000);
        var whoosh = s.NoiseBuffer();
        s.BandPass(whoosh, 900, 5000);
        for (int i = 0; i < s.Length; i++)
        {
            // The whoosh waits 0.02 s behind the clunk. Its envelope peaks 0.05 s into the clip at
            // exp(-0.3), about 0.74, because the decay already runs during the rise.
            float t = T(i) - 0.02f;
            float env = t < 0 ? 0 : Math.Min(1f, t / 0.03f) * MathF.Exp(-t / 0.1f);
            s.buf[i] += 1.6f * whoosh[i] * env;
        }
        // Levelling comes before fading: the fades only lower samples, so the peak cannot pass
        // 0.9. The whoosh is still sounding at the clip's end, so without the fade it would be cut
        // off with a click.
        s.Normalize(0.9f);
        s.EdgeFades(0.03f);
        return s;
    }

    static Synth MakeSkidAsphalt()
    {
        var s = new Synth(1f, true, 37);
        var hiss = s.NoiseBuffer();
        s.BandPass(hiss, 2000, 7000);
        var flutter = s.NoiseBuffer();
        s.LowPass(flutter, 12);
        // A 12 Hz low-pass leaves the noise very faint, so it is divided by its own peak to span
        // at most -1 to 1. That keeps amp between 0.5 and 1; the 1e-6 floor below prevents a
        // division by zero.
        float fmax = 0;
        foreach (var v in flutter) fmax = Math.Max(fmax, Math.Abs(v));
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // whole numbers of cycles per second keep the squeal periodic; the vibrato makes it rubbery
            float a = MathF.Sin(MathF.Tau * 1100 * t + 6f * MathF.Sin(MathF.Tau * 7 * t));
            float b = MathF.Sin(MathF.Tau * 1650 * t + 4f * MathF.Sin(MathF.Tau * 5 * t + 1f));
            float c = MathF.Sin(MathF.Tau * 2310 * t + 3f * MathF.Sin(MathF.Tau * 11 * t));
            float amp = 0.75f + 0.25f * flutter[i] / Math.Max(1e-6f, fmax);
            s.buf[i] = amp * (a + 0.6f * b + 0.3f * c) + 0.8f * hiss[i];
        }
        s.Normalize(0.8f);
        return s;
    }

    static Synth MakeSkidGrass()
    {
        var s = new Synth(1f, true, 41);
        var rustle = s.NoiseBuffer();
        s.BandPass(rustle, 150, 1500);
        var rumble = s.NoiseBuffer();
        s.LowPass(rumble, 90);
        s.Mix(rustle, 1f);
        // The 90 Hz low-pass cuts white noise to roughly 8% of its level, hence the large gain.
        s.Mix(rumble, 6f);
        // stones and clods flicking against the body
        for (int k = 0; k < 90; k++) s.Burst(s.Random01(), 0.25f + 0.25f * s.Random01(), 0.004f, 0.02f, 3000);
        s.Normalize(0.8f);
        return s;
    }

    static Synth MakeCollision()
    {
        var s = new Synth(0.7f, false, 53);
        s.Burst(0, 1f, 0.05f, 0.5f, 4000);
        s.Burst(0.03f, 0.5f, 0.03f, 0.2f, 2000);
        s.Ping(0, 60, 0.9f, 0.12f, 0.5f, 40);
        // These three partials are not whole multiples of one another (1187 / 523 is about 2.27),
        // so they ring like struck metal rather than a note.
        s.Ping(0, 523, 0.22f, 0.18f, 0.65f);
        s.Ping(0, 1187, 0.15f, 0.12f, 0.6f);
        s.Ping(0, 2011, 0.1f, 0.08f, 0.5f);
        s.Normalize(0.9f);
        s.EdgeFades(0.05f);
        return s;
    }

    static Synth MakeExhaustPop()
    {
        var s = new Synth(0.3f, false, 67);
        s.Burst(0, 1f, 0.018f, 0.2f, 2500);
        s.Ping(0, 70, 0.9f, 0.05f, 0.2f, 45);
        // Crackles start between 0.03 and 0.15 s and last 0.02 s, so they finish well inside the
        // 0.3 s clip.
        for (int k = 0; k < 5; k++) s.Burst(0.03f + 0.12f * s.Random01(), 0.35f, 0.004f, 0.02f, 6000);
        s.Normalize(0.9f);
        s.EdgeFades(0.03f);
        return s;
    }

    static Synth MakeNitro()
    {
        var s = new Synth(1f, true, 79);
        var hiss = s.NoiseBuffer();
        s.BandPass(hiss, 1500, 9000);
        var roar = s.NoiseBuffer();
        s.BandPass(roar, 120, 600);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Only the roar pulses, between 0.8 and 1.2 of its level; 9 whole cycles fit the
            // second, so the seam holds.
            s.buf[i] = hiss[i] + 2.5f * roar[i] * (1f + 0.2f * MathF.Sin(MathF.Tau * 9 * t));
        }
        s.Normalize(0.8f);
        return s;
    }

    static Synth MakeBeep(float hz, float seconds)
    {
        var s = new Synth(seconds, false, 1);
        // The tone fills the clip and carries its own attack and release, so no EdgeFades call is
        // needed.
        s.Tone(0, hz, 0.7f, seconds);
        s.Normalize(0.8f);
        return s;
    }

    static Synth MakeClick()
    {
        var s = new Synth(0.05f, false, 97);
        s.Ping(0, 2400, 0.8f, 0.006f, 0.045f);
        s.Burst(0, 0.4f, 0.002f, 0.01f, 9000);
        s.Normalize(0.7f);
        s.EdgeFades(0.005f);
        return s;
    }

    static Synth MakeMusic()
    {
        // four bars at 120 beats a minute: A minor, F, C, G; bass in eighths, arpeggio in sixteenths, a simple beat
        const float beat = 0.5f, step = beat / 4;
        // The length must equal bars × 4 × beat, here 4 × 4 × 0.5 = 8 s; changing the tempo or bar
        // count alone would leave a gap or wrap notes over the opening.
        var s = new Synth(8f, true, 101);
        float[][] chords =
        {
            new[] { 110.00f, 220.00f, 261.63f, 329.63f },
            new[] { 87.31f, 174.61f, 220.00f, 261.63f },
            new[] { 130.81f, 261.63f, 329.63f, 392.00f },
            new[] { 98.00f, 196.00f, 246.94f, 293.66f },
        };
        // Indexes into a chord, skipping the bass root at 0.
        int[] arp = { 1, 2, 3, 2 };
        for (int bar = 0; bar < 4; bar++)
        {
            var ch = chords[bar];
            float b0 = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                float at = b0 + e * beat / 2;
                // The fourth and eighth eighths jump an octave, 110 to 220 Hz in the first bar.
                float root = e % 4 == 3 ? ch[0] * 2 : ch[0];
                // Six harmonics at 1/k strength give the bass a brighter, sawtooth-like tone.
                for (int k = 1; k <= 6; k++) s.Ping(at, root * k, 0.16f / k, 0.16f, 0.24f);
            }
            for (int i = 0; i < 16; i++)
            {
                float at = b0 + i * step, hz = ch[arp[i % 4]] * 2;
                s.Ping(at, hz, 0.06f, 0.09f, 0.12f);
                s.Ping(at, hz * 3, 0.02f, 0.06f, 0.1f);
            }
            for (int q = 0; q < 4; q++)
            {
                float at = b0 + q * beat;
                s.Ping(at, 150, 0.5f, 0.09f, 0.3f, 45);
                // Beats two and four add a noise burst and a short 190 Hz knock as the snare.
                if (q % 2 == 1) { s.Burst(at, 0.25f, 0.06f, 0.2f, 5000); s.Ping(at, 190, 0.12f, 0.05f, 0.15f); }
                s.Burst(at + beat / 2, 0.08f, 0.015f, 0.05f, 14000);
            }
        }
        s.Normalize(0.6f);
        return s;
    }
}
