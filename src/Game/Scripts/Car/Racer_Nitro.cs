using System;
using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>An opponent's random nitro: after a 10 s hold, a coin toss every few seconds switches a boost on or off.</summary>
public class Racer_Nitro : Behaviour
{
    public float randomizerDelay = 5f;
    public NitroBoostPower nitroBoost = NitroBoostPower.X2;
    public AudioSource? nitroSource;
    public GameObject[] nitroParticles = Array.Empty<GameObject>();
    public bool raceIsStarted;
    public bool inSpeedLimiter;

    Rigidbody carRigidbody = null!;
    bool nitroState;
    int randomNitro;
    float mass;

    /// <summary>The last toss switched nitro on (it may be held off inside a speed-limit zone).</summary>
    public bool NitroOn => nitroState;

    protected override void Start() => StartCoroutine(Randomize());

    IEnumerator Randomize()
    {
        carRigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Car '{name}' has no Rigidbody");
        mass = carRigidbody.mass;
        Emission(false);
        yield return new WaitForSeconds(10f);
        while (true)
        {
            if (raceIsStarted) Toss();
            yield return new WaitForSeconds(randomizerDelay);
        }
    }

    void Toss()
    {
        randomNitro = GameRandom.Range(0, 2);
        nitroState = randomNitro == 1;
        if (nitroState && !inSpeedLimiter)
        {
            carRigidbody.mass = NitroBoost.BoostedMass(nitroBoost, mass);
            Emission(true);
            if (nitroSource != null && !nitroSource.isPlaying) nitroSource.Play();
        }
        else
        {
            carRigidbody.mass = mass;
            Emission(false);
            if (nitroSource != null && nitroSource.isPlaying) nitroSource.Stop();
        }
    }

    void Emission(bool on)
    {
        foreach (var p in nitroParticles) LumoCarAudio.SetEmission(p, on);
    }
}
