using System;
using Engine;

namespace Ostrova;

/// <summary>The player car's nitro tank, its boost level, sound and flames.</summary>
public class Nitro_Feature : Script
{
    public bool enableNitro = true;
    public NitroBoostPower nitroBoost = NitroBoostPower.X2;
    public float reduceRate = 50f;
    public float increaseRate = 10f;
    public AudioSource? nitroSource;
    public Entity[] nitroParticles = Array.Empty<Entity>();
    public float Amount = 100f;
    public bool raceIsStarted;

    protected override void StartUp()
    {
        foreach (var p in nitroParticles) LumoCarAudio.SetEmission(p, false);
    }
}
