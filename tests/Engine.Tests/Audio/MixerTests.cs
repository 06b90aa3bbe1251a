using System;
using System.Numerics;
using Engine;
using Object = Engine.EngineObject;
using Xunit;

namespace Engine.Tests.Audio;

/// <summary>The mixer driven by hand: no device, every sample rendered into a buffer.</summary>
public class MixerTests : IDisposable
{
    const int Rate = AudioMixer.SampleRate;

    public MixerTests()
    {
        World.Reset();
        AudioMixer.Mode = AudioOutputMode.Manual;
    }

    public void Dispose()
    {
        World.Reset();
        AudioMixer.Mode = AudioOutputMode.FrameClock;
    }

    static AudioClip Constant(float value, float seconds, int frequency = Rate)
    {
        var data = new float[(int)(seconds * frequency)];
        Array.Fill(data, value);
        return AudioClip.Create("dc", data, 1, frequency);
    }

    static AudioClip Sine(float hz, int periods, int frequency = Rate, float amp = 0.5f)
    {
        // a whole number of periods, so the clip loops seamlessly
        int n = (int)Math.Round(periods * frequency / hz);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = amp * MathF.Sin(2 * MathF.PI * periods * i / n);
        return AudioClip.Create("sine", data, 1, frequency);
    }

    static AudioSource Source(AudioClip? clip = null, Action<AudioSource>? init = null) =>
        new Entity("speaker").AddComponent<AudioSource>(s => { s.PlayAtCreation = false; s.Clip = clip; init?.Invoke(s); });

    static float[] Render(float seconds)
    {
        var buf = new float[(int)(seconds * Rate) * 2];
        AudioMixer.Render(buf);
        return buf;
    }

    /// <summary>Renders 10 ms blocks until the source stops; returns how many frames it played.</summary>
    static int FramesUntilSilent(AudioSource s, float limitSeconds = 5)
    {
        var block = new float[480 * 2];
        int frames = 0;
        while (s.IsPlaying && frames < limitSeconds * Rate)
        {
            AudioMixer.Render(block);
            frames += 480;
        }
        return frames;
    }

    static int LastSoundingFrame(float[] stereo)
    {
        for (int f = stereo.Length / 2 - 1; f >= 0; f--) if (stereo[f * 2] != 0) return f;
        return -1;
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Pitch_is_the_playback_rate(float pitch, float expectedSeconds)
    {
        var s = Source(Constant(0.25f, 0.5f), x => x.Pitch = pitch);
        s.Play();
        var buf = Render(1.5f);
        Assert.InRange(LastSoundingFrame(buf) + 1, expectedSeconds * Rate - 2, expectedSeconds * Rate + 2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pitch_two_plays_a_sine_an_octave_up()
    {
        var s = Source(Sine(441, 441), x => { x.Pitch = 2; x.Loop = true; });
        s.Play();
        var buf = Render(0.5f);
        int crossings = 0;
        for (int f = 1; f < buf.Length / 2; f++)
            if (buf[(f - 1) * 2] < 0 && buf[f * 2] >= 0) crossings++;
        Assert.InRange(crossings, 440, 442); // 882 Hz for half a second
    }

    [Fact]
    public void One_shots_overlap_and_keep_the_source_playing_until_the_last_ends()
    {
        var clip = Constant(0.2f, 0.3f);
        var s = Source();
        s.PlayOneShot(clip);
        var first = Render(0.1f);
        s.PlayOneShot(clip, 0.5f);
        var overlap = Render(0.15f);      // both sound: 0.2 + 0.1
        var afterFirst = Render(0.1f);    // the first has ended at 0.3 s
        Assert.True(s.IsPlaying);
        int rest = FramesUntilSilent(s);

        Assert.Equal(0.2f, first[100], 4);
        Assert.Equal(0.3f, overlap[1000], 4);
        Assert.Equal(0.3f, overlap[1001], 4);
        Assert.Equal(0.1f, afterFirst[afterFirst.Length - 2], 4);
        Assert.InRange(rest, 1, (int)(0.06f * Rate));
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioMixer.ActiveVoiceCount);
    }

    [Fact]
    public void Global_volume_zero_is_silence_and_one_brings_the_sound_back()
    {
        var s = Source(Sine(300, 30), x => x.Loop = true);
        AudioListener.Volume = 0;
        s.Play();
        Assert.All(Render(0.2f), v => Assert.Equal(0f, v));
        Assert.True(s.IsPlaying); // muted, not stopped

        AudioListener.Volume = 1;
        var back = Render(0.2f);
        float peak = 0;
        for (int i = back.Length / 2; i < back.Length; i++) peak = MathF.Max(peak, MathF.Abs(back[i]));
        Assert.InRange(peak, 0.45f, 0.51f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.37f)]
    [InlineData(0.43f)]
    public void A_looping_clip_has_no_click_at_the_seam(float pitch)
    {
        var clip = Sine(200, 3); // 15 ms clip: many seams in a quarter second
        var s = Source(clip, x => { x.Loop = true; x.Pitch = pitch; });
        s.Play();
        var buf = Render(0.25f);
        // the steepest step a 200 Hz sine of amplitude 0.5 can take between two samples, at this pitch
        float limit = 0.5f * 2 * MathF.PI * 200 * pitch / Rate * 1.05f + 1e-4f;
        for (int f = 1; f < buf.Length / 2; f++)
            Assert.True(MathF.Abs(buf[f * 2] - buf[(f - 1) * 2]) <= limit, $"jump at frame {f}");
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_main_sound_and_the_one_shots_at_once_with_a_short_fade()
    {
        var s = Source(Constant(0.2f, 1f), x => x.Loop = true);
        s.Play();
        s.PlayOneShot(Constant(0.2f, 1f));
        Render(0.05f);
        s.Stop();
        Assert.False(s.IsPlaying);
        var after = Render(0.05f);
        // no click: the level falls from 0.4 to silence over a few milliseconds, never jumping
        Assert.InRange(after[0], 0.35f, 0.4f);
        for (int f = 1; f < 256; f++) Assert.True(after[f * 2] <= after[(f - 1) * 2] && after[(f - 1) * 2] - after[f * 2] < 0.01f);
        for (int i = 256 * 2; i < after.Length; i++) Assert.Equal(0f, after[i]);
        Assert.Equal(0, AudioMixer.ActiveVoiceCount);
    }

    [Fact]
    public void A_source_destroyed_while_playing_goes_quiet()
    {
        var s = Source(Constant(0.2f, 1f), x => x.Loop = true);
        s.Play();
        Render(0.01f);
        Object.Destroy(s.Entity);
        World.Tick(1f / 60);
        Render(0.02f);
        Assert.All(Render(0.02f), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes()
    {
        var s = Source(Constant(0.1f, 1f));
        s.Play();
        Render(0.25f);
        s.Pause();
        Assert.False(s.IsPlaying);
        Render(0.5f);
        Assert.Equal(0.25f, s.Time, 2);
        s.Resume();
        Assert.True(s.IsPlaying);
        Assert.InRange(FramesUntilSilent(s), 0.74f * Rate, 0.76f * Rate);
    }

    [Fact]
    public void Play_restarts_the_main_sound_instead_of_doubling_it()
    {
        var s = Source(Constant(0.2f, 1f));
        s.Play();
        Render(0.5f);
        s.Play();
        var buf = Render(0.1f);
        Assert.Equal(0.2f, buf[600], 4); // one sound once the old one has faded
        Assert.True(buf[0] <= 0.4f + 1e-4f);
        Assert.Equal(0.1f, s.Time, 2);
    }

    [Fact]
    public void Positional_sound_is_panned_to_its_side_and_fades_with_distance()
    {
        new Entity("ears").AddComponent<AudioListener>();
        var near = Source(Constant(0.2f, 1f), x => x.SpatialBlend = 1);
        near.Transform.Position = new Vector3(3, 0, 0);
        near.Play();
        var n = Render(0.05f);
        near.Stop();
        var far = Source(Constant(0.2f, 1f), x => x.SpatialBlend = 1);
        far.Transform.Position = new Vector3(30, 0, 0);
        far.Play();
        var f = Render(0.05f);

        int i = 1000;
        Assert.True(n[i * 2 + 1] > n[i * 2] * 2, "the right ear hears a sound on the right louder");
        Assert.True(n[i * 2] > 0, "the left ear still hears it");
        Assert.InRange(f[i * 2 + 1] / n[i * 2 + 1], 0.05f, 0.15f);
    }

    [Fact]
    public void Without_a_device_sounds_still_end_on_the_frame_clock()
    {
        AudioMixer.Mode = AudioOutputMode.FrameClock;
        var s = Source(Constant(0.1f, 0.5f));
        s.Play();
        for (int i = 0; i < 25; i++) World.Tick(1f / 60);
        Assert.True(s.IsPlaying);
        for (int i = 0; i < 10; i++) World.Tick(1f / 60);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Disabling_the_source_stops_it_and_enabling_plays_again_on_awake()
    {
        var s = new Entity("radio").AddComponent<AudioSource>(x => { x.Clip = Constant(0.1f, 1f); x.Loop = true; });
        Assert.True(s.IsPlaying); // play on awake
        s.Entity.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play(); // ignored with a warning: the object is inactive
        Assert.False(s.IsPlaying);
        s.Entity.SetActive(true);
        Assert.True(s.IsPlaying);
    }
}
