using System;

namespace Engine;

/// <summary>A sound in memory: 32-bit float PCM, interleaved when it has more than one channel.</summary>
public sealed class AudioClip : EngineObject
{
    internal readonly float[] _data;

    /// <summary>Channels per frame (1 mono, 2 stereo).</summary>
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Samples { get; }
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples / (float)Frequency;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.Name = name;
        _data = data;
        this.Channels = channels;
        this.Frequency = frequency;
        Samples = data.Length / channels;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        Check(lengthSamples, channels, frequency);
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency);
    }

    /// <summary>A clip holding a copy of <paramref name="data"/> (interleaved frames).</summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels > 0 && data.Length % channels != 0)
            throw new ArgumentException($"clip '{name}': {data.Length} samples do not make whole frames of {channels} channels");
        Check(data.Length / Math.Max(1, channels), channels, frequency);
        return new AudioClip(name, (float[])data.Clone(), channels, frequency);
    }

    static void Check(int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip needs at least one sample frame");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "frequency must be 1000..192000 Hz");
    }

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/>; false if they do not fit.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0) return false;
        int start = offsetSamples * Channels;
        if (start + data.Length > _data.Length) return false;
        lock (AudioMixer.Sync) Array.Copy(data, 0, _data, start, data.Length);
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/>; false if out of range.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0) return false;
        int start = offsetSamples * Channels;
        if (start > _data.Length) return false;
        int n = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }
}
