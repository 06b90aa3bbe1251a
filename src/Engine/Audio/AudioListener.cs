using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// The ears of the scene, usually on the camera: positional sources are attenuated and panned from here.
/// <see cref="Volume"/> scales everything the mixer plays (0 mutes the game).
/// </summary>
public sealed class AudioListener : Script
{
    static readonly List<AudioListener> _enabled = new();
    static float _volume = 1f;

    /// <summary>Global volume, 0..1.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : value < 0 ? 0 : value > 1 ? 1 : value;
    }

    /// <summary>The listener positional sounds are heard from: the first enabled one, or none.</summary>
    public static AudioListener? Active => _enabled.Count > 0 ? _enabled[0] : null;

    static AudioListener() => World.Resetting += () => { _enabled.Clear(); _volume = 1f; };

    internal override void EngineEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    internal override void EngineDisable() => _enabled.Remove(this);
    internal override void EngineDestroy() => _enabled.Remove(this);

    internal static bool TryGetPose(out Vector3 position, out Vector3 right)
    {
        var l = Active;
        if (l == null || !IsAlive(l)) { position = default; right = Vector3.UnitX; return false; }
        position = l.Transform.Position;
        right = l.Transform.Right;
        return true;
    }
}
