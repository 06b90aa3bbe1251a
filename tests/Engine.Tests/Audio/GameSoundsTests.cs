using System;
using Content;
using Engine;
using Xunit;

namespace Engine.Tests.Audio;

public class GameSoundsTests : IDisposable
{
    public GameSoundsTests()
    {
        World.Reset();
        AudioMixer.Mode = AudioOutputMode.Manual;
    }

    public void Dispose()
    {
        World.Reset();
        AudioMixer.Mode = AudioOutputMode.FrameClock;
    }

    static float[] Samples(AudioClip c)
    {
        var d = new float[c.Samples * c.Channels];
        c.GetData(d, 0);
        return d;
    }

    [Fact]
    public void Every_clip_is_audible_finite_and_within_full_scale()
    {
        foreach (var clip in GameSounds.All)
        {
            var d = Samples(clip);
            float peak = 0;
            foreach (var v in d)
            {
                Assert.True(float.IsFinite(v), clip.Name);
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            Assert.InRange(peak, 0.3f, 1f);
            Assert.InRange(clip.Length, 0.03f, 10f);
        }
    }

    [Fact]
    public void Loops_join_without_a_jump_and_one_shots_start_and_end_silent()
    {
        foreach (var clip in GameSounds.All)
        {
            var d = Samples(clip);
            if (Array.IndexOf(GameSounds.Loops, clip) >= 0)
            {
                float steepest = 0;
                for (int i = 1; i < d.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(d[i] - d[i - 1]));
                Assert.True(MathF.Abs(d[0] - d[^1]) <= steepest, $"{clip.Name} clicks at its seam");
            }
            else
            {
                Assert.True(MathF.Abs(d[0]) < 0.02f && MathF.Abs(d[^1]) < 0.02f, $"{clip.Name} starts or ends with a click");
            }
        }
    }

    [Theory]
    [InlineData(0.43f)]
    [InlineData(1.2f)]
    [InlineData(1.6f)]
    public void The_engine_note_follows_the_pitch_from_idle_past_full_revs(float pitch)
    {
        // the firing note of the loop is 120 Hz at pitch 1: about 52 Hz at idle, 144 Hz at full revs
        Assert.InRange(StrongestNote(pitch), 120 * pitch * 0.97f, 120 * pitch * 1.03f);
    }

    /// <summary>The strongest frequency between 20 and 400 Hz of the engine loop played at a pitch.</summary>
    static float StrongestNote(float pitch)
    {
        var s = new Entity("engine").AddComponent<AudioSource>(x => { x.Clip = GameSounds.EngineLoop; x.Loop = true; x.Pitch = pitch; });
        var buf = new float[AudioMixer.SampleRate * 2];
        AudioMixer.Render(buf);
        s.Stop();
        int n = buf.Length / 2;
        float best = 0;
        double bestPower = -1;
        for (float hz = 20; hz <= 400; hz += 0.5f)
        {
            // Goertzel: the power of one frequency
            double w = 2 * Math.PI * hz / AudioMixer.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            for (int i = 0; i < n; i++) { double s0 = buf[i * 2] + c * s1 - s2; s2 = s1; s1 = s0; }
            double power = s1 * s1 + s2 * s2 - c * s1 * s2;
            if (power > bestPower) { bestPower = power; best = hz; }
        }
        return best;
    }
}
