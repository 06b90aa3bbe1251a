using System;
using System.Threading;
using Engine;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioDeviceTests : IDisposable
{
    public AudioDeviceTests() => World.Reset();

    public void Dispose()
    {
        AudioDevice.Close();
        World.Reset();
    }

    [Fact]
    public void The_dummy_driver_plays_through_the_mixer_and_closes_cleanly()
    {
        Assert.True(AudioDevice.Open("dummy"));
        Assert.Equal(AudioOutputMode.Device, AudioMixer.Mode);
        var data = new float[AudioMixer.SampleRate / 20];
        Array.Fill(data, 0.1f);
        var s = new Entity("beep").AddComponent<AudioSource>(x => x.Clip = AudioClip.Create("beep", data, 1, AudioMixer.SampleRate));
        Assert.True(s.IsPlaying);
        // the device thread consumes the 50 ms clip in real time; the bound only stops a hung device from hanging the run
        Assert.True(SpinWait.SpinUntil(() => !s.IsPlaying, TimeSpan.FromMinutes(1)), "the device never finished the clip");
        AudioDevice.Close();
        Assert.Equal(AudioOutputMode.FrameClock, AudioMixer.Mode);
        Assert.False(AudioDevice.IsOpen);
    }
}
