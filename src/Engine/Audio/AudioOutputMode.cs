namespace Engine;

/// <summary>What moves the mixer's clock.</summary>
public enum AudioOutputMode
{
    /// <summary>No device: sounds advance with the frame's real time and are not heard.</summary>
    FrameClock,
    /// <summary>An audio device pulls mixed sound from its own thread.</summary>
    Device,
    /// <summary>Only explicit <see cref="AudioMixer.Render"/> calls advance sounds (tests).</summary>
    Manual,
}
