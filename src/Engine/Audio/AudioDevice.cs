using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Engine;

/// <summary>
/// The sound card: an SDL audio stream whose callback pulls stereo floats from <see cref="AudioMixer"/>.
/// When no device can be opened the game carries on silently on the frame clock.
/// </summary>
public static unsafe class AudioDevice
{
    static SDL_AudioStream* _stream;
    static bool _callbackFailed;

    public static bool IsOpen => _stream != null;

    /// <summary>Opens the default playback device; false (logged, never thrown) when there is none.
    /// <paramref name="driver"/> picks an SDL audio driver by name ("dummy" has no sound card).</summary>
    public static bool Open(string? driver = null)
    {
        if (_stream != null) return true;
        AudioMixer.Ensure();
        if (driver != null) SDL_SetHint(SDL_HINT_AUDIO_DRIVER, driver);
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Info($"No audio: {SDL_GetError()}. Sound is off.");
            return false;
        }
        var format = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = AudioMixer.Channels, freq = AudioMixer.SampleRate };
        _callbackFailed = false;
        _stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, &Feed, IntPtr.Zero);
        if (_stream == null)
        {
            Log.Info($"No audio device: {SDL_GetError()}. Sound is off.");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return false;
        }
        AudioMixer.Mode = AudioOutputMode.Device;
        SDL_ResumeAudioStreamDevice(_stream);
        Log.Info($"Audio on '{SDL_GetCurrentAudioDriver()}', {AudioMixer.SampleRate} Hz stereo");
        return true;
    }

    /// <summary>Closes the device; sounds go on advancing silently with the frame clock.</summary>
    public static void Close()
    {
        if (_stream == null) return;
        SDL_DestroyAudioStream(_stream); // also closes the device and joins its thread
        _stream = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        AudioMixer.Mode = AudioOutputMode.FrameClock;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Feed(IntPtr userdata, SDL_AudioStream* stream, int additional, int total)
    {
        if (additional <= 0) return;
        int frames = additional / (sizeof(float) * AudioMixer.Channels);
        if (frames <= 0) return;
        int floats = frames * AudioMixer.Channels;
        try
        {
            float[] buf;
            lock (AudioMixer.Sync) buf = AudioMixer.Scratch(floats);
            var span = buf.AsSpan(0, floats);
            if (_callbackFailed) span.Clear();
            else AudioMixer.Render(span);
            fixed (float* p = buf) SDL_PutAudioStreamData(stream, (IntPtr)p, floats * sizeof(float));
        }
        catch (Exception e)
        {
            // an exception must never cross into SDL's thread; go quiet and say why once
            if (!_callbackFailed) { _callbackFailed = true; Log.Exception(e, "audio mixer"); }
        }
    }
}
