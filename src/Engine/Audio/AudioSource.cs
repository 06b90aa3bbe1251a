using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays clips from an object's position: one main sound (<see cref="Play"/>, may loop) and any number of
/// overlapping one-shots. Pitch is the playback rate. With <see cref="SpatialBlend"/> above 0 the sound is
/// attenuated with distance from the <see cref="AudioListener"/> and panned to its side.
/// </summary>
public sealed class AudioSource : Script
{
    static readonly List<AudioSource> _all = new();

    Voice? _main;
    int _oneShots;
    float _volume = 1f, _pitch = 1f, _spatialBlend, _panStereo;
    // positional gains, worked out on the main thread once a frame and read by the mixer
    volatile float _spatialL = 1f, _spatialR = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayAtCreation = true;
    public bool Mute;
    /// <summary>Distance up to which a positional sound plays at full volume.</summary>
    public float MinDistance = 1f;
    /// <summary>Distance beyond which a positional sound gets no quieter.</summary>
    public float MaxDistance = 500f;

    public float Volume
    {
        get => _volume;
        set => _volume = Maths.Clamp01(float.IsNaN(value) ? 0 : value);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. Kept within 0..8.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 8f);
    }

    /// <summary>0: plain stereo sound; 1: fully positional.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set { _spatialBlend = Maths.Clamp01(value); RefreshSpatial(); }
    }

    /// <summary>Left (-1) to right (1) balance of the non-positional part.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set { _panStereo = Math.Clamp(value, -1f, 1f); RefreshSpatial(); }
    }

    internal float EffectivePitch => _pitch;

    /// <summary>True while the main sound or any one-shot of this source plays.</summary>
    public bool IsPlaying
    {
        get { lock (AudioMixer.Sync) return (_main != null && !_main.Paused) || _oneShots > 0; }
    }

    /// <summary>Position of the main sound in seconds.</summary>
    public float Time
    {
        get
        {
            lock (AudioMixer.Sync) return _main?.Clip != null ? (float)(_main.Position / _main.Clip.Frequency) : 0f;
        }
        set
        {
            lock (AudioMixer.Sync)
            {
                if (_main?.Clip == null) return;
                var c = _main.Clip;
                _main.Position = Math.Clamp(value * (double)c.Frequency, 0, c.Samples - 1);
            }
        }
    }

    /// <summary>Starts the clip from its beginning, replacing the main sound if it was playing.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (Clip == null) return;
        lock (AudioMixer.Sync)
        {
            if (_main != null) AudioMixer.StopVoice(_main);
            RefreshSpatial();
            _main = AudioMixer.Start(this, Clip, 1f, false, 0);
        }
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once on top of whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null)
        {
            Log.Warning($"PlayOneShot on '{SafeName}' was given no clip");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        lock (AudioMixer.Sync)
        {
            RefreshSpatial();
            if (AudioMixer.Start(this, oneShotClip, Math.Max(0f, volumeScale), true, 0) != null) _oneShots++;
        }
    }

    /// <summary>Stops the main sound and every one-shot.</summary>
    public void Stop() => AudioMixer.StopVoices(this);

    public void Pause()
    {
        lock (AudioMixer.Sync) if (_main != null) _main.Paused = true;
    }

    public void Resume()
    {
        lock (AudioMixer.Sync) if (_main != null) _main.Paused = false;
    }

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        bool prototype = attached && Entity.IsPrototype;
        Log.Warning($"{what} on the {(prototype ? "template prototype's" : "disabled")} audio source '{SafeName}' does nothing");
        return false;
    }

    string SafeName => attached ? Entity.Name : "?";

    // ---- lifecycle ----

    internal override void EngineAwake() => AudioMixer.Ensure();

    internal override void EngineEnable()
    {
        if (!_all.Contains(this)) _all.Add(this);
        RefreshSpatial();
        if (PlayAtCreation && Clip != null) Play();
    }

    internal override void EngineDisable()
    {
        _all.Remove(this);
        Stop();
    }

    internal override void EngineDestroy()
    {
        _all.Remove(this);
        Stop();
    }

    // ---- mixer side ----

    internal void VoiceEnded(Voice v)
    {
        if (v == _main) _main = null;
        else if (v.OneShot && _oneShots > 0) _oneShots--;
    }

    /// <summary>Left and right gains the mixer aims for, before the global volume.</summary>
    internal void TargetGains(float scale, out float left, out float right)
    {
        float g = Mute ? 0f : _volume * scale;
        left = g * _spatialL;
        right = g * _spatialR;
    }

    internal static void UpdateAllSpatial()
    {
        foreach (var s in _all) s.RefreshSpatial();
    }

    void RefreshSpatial()
    {
        float pan = _panStereo, gain = 1f;
        if (_spatialBlend > 0 && attached && AudioListener.TryGetPose(out var lp, out var lr))
        {
            var d = Transform.Position - lp;
            float dist = d.Length();
            float min = Math.Max(1e-3f, MinDistance), max = Math.Max(min, MaxDistance);
            float att = min / Math.Clamp(dist, min, max);
            // a sound straight to one side still reaches the far ear a little
            float side = dist > 1e-4f ? Vector3.Dot(d / dist, lr) * 0.7f : 0f;
            gain = 1f + (att - 1f) * _spatialBlend;
            pan = _panStereo + (side - _panStereo) * _spatialBlend;
        }
        _spatialL = gain * Math.Min(1f, 1f - pan);
        _spatialR = gain * Math.Min(1f, 1f + pan);
    }

    static AudioSource() => World.Resetting += () => _all.Clear();
}
