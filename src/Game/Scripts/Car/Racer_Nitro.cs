using System;
using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>An opponent's random nitro: after a 10 s hold, a coin toss every few seconds switches a boost on or off.</summary>
public class Racer_Nitro : Script
{
    public float randomizerDelay = 5f;
    public NitroBoostPower nitroBoost = NitroBoostPower.X2;
    public AudioSource? nitroSource;
    public Entity[] nitroParticles = Array.Empty<Entity>();
    public bool raceIsStarted;
    public bool inSpeedLimiter;

    RigidBody carRigidbody = null!;
    bool nitroState;
    int randomNitro;
    float mass;

    /// <summary>The last toss switched nitro on (it may be held off inside a speed-limit zone).</summary>
    public bool NitroOn => nitroState;

    protected override void StartUp() => RunSequence(Randomize());

    IEnumerator Randomize()
    {
        carRigidbody = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"Car '{Name}' has no rigid body");
        mass = carRigidbody.Mass;
        Emission(false);
        yield return Wait.Seconds(10f);
        while (true)
        {
            if (raceIsStarted) Toss();
            yield return Wait.Seconds(randomizerDelay);
        }
    }

    void Toss()
    {
        randomNitro = GameRandom.Range(0, 2);
        nitroState = randomNitro == 1;
        if (nitroState && !inSpeedLimiter)
        {
            carRigidbody.Mass = NitroBoost.BoostedMass(nitroBoost, mass);
            Emission(true);
            if (nitroSource != null && !nitroSource.IsPlaying) nitroSource.Play();
        }
        else
        {
            carRigidbody.Mass = mass;
            Emission(false);
            if (nitroSource != null && nitroSource.IsPlaying) nitroSource.Stop();
        }
    }

    void Emission(bool on)
    {
        foreach (var p in nitroParticles) LumoCarAudio.SetEmission(p, on);
    }
}
