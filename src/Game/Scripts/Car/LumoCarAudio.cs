using System;
using System.Collections;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>
/// A car's sounds and effects: engine pitch from the revs, gear and flame one-shots, the start-line launch,
/// collision sound, sparks and camera shake, and the skid loops and smokes the skid detectors switch.
/// </summary>
[Needs(typeof(LumoCarController))]
public class LumoCarAudio : Script
{
    // ---- audio sources ----
    public AudioSource engineSource = null!;
    public AudioSource collisionSource = null!;
    public AudioSource gearSource = null!;
    public AudioSource? startSkidSource;
    public AudioSource? asphaltSkidSource;
    public AudioSource? grassSkidSource;
    public AudioSource? flameSource;

    // ---- audio clips ----
    public AudioClip? engineSound, gearShift, collisionClip, startSkidClip, asphaltSkidClip, grassSkidClip, flameClip;

    // ---- volume ----
    public float engineVolume = 1f;
    public float gearVolume = 1f;
    public float collisionVolume = 1f;
    public float startSkidVolume = 1f;
    public float skidVolume = 1f;
    public float flameVolume = 1f;

    // ---- pitch ----
    public float pitchMultiplier = 1f;
    public float revMultiplier = 1f;
    public float PitchMin = 0.43f;
    public float PitchMax = 1.2f;

    // ---- settings ----
    public float collisionVelocity = 5f;
    public float startSkidDuration = 2.3f;

    // ---- effects ----
    public Entity[] wheelSmokes = Array.Empty<Entity>();
    public Entity[] exhaustFlame = Array.Empty<Entity>();
    public Entity? collisionSpark;

    // ---- disable vehicle audio in garage ----
    public string garageSceneName = "Garage";

    // ---- state ----
    LumoCarController m_vehicleController = null!;
    public bool raceIsStarted;
    public Shake_Utility? shakeUtility;
    public bool isFlamePlaying;
    public bool stopRandom;
    public bool inRoadCheck;
    public bool[] checkWheel = Array.Empty<bool>();

    Sequence? randomFlame;
    // overlapping launches share one halved mass: the first remembers it, the last restores it
    int launches;
    float launchMass;

    protected override void StartUp()
    {
        Stop_Effects();
        m_vehicleController = GetComponent<LumoCarController>()!;
        shakeUtility = Scene.FindFirst<Shake_Utility>();
        checkWheel = new bool[m_vehicleController.Wheel_Colliders.Length];

        Setup(gearSource, gearShift, gearVolume, loop: false);
        Setup(engineSource, engineSound, engineVolume, loop: true);
        engineSource.Play();
        Setup(collisionSource, collisionClip, collisionVolume, loop: false);
        if (startSkidSource != null) Setup(startSkidSource, startSkidClip, startSkidVolume, loop: false);
        if (asphaltSkidSource != null) Setup(asphaltSkidSource, asphaltSkidClip, skidVolume, loop: true);
        if (grassSkidSource != null) Setup(grassSkidSource, grassSkidClip, skidVolume, loop: true);
        if (flameSource != null) Setup(flameSource, flameClip, flameVolume, loop: false);

        string scene = Scene.ActiveName;
        if (scene.Contains("Garage", StringComparison.Ordinal) || scene == garageSceneName)
        {
            engineSource.Stop();
            Enabled = false;
        }
    }

    static void Setup(AudioSource source, AudioClip? clip, float volume, bool loop)
    {
        source.Loop = loop;
        source.PlayAtCreation = false;
        source.Clip = clip;
        source.Volume = volume;
    }

    protected override void EveryFrame()
    {
        float r = m_vehicleController.Revs * revMultiplier;
        float target = (1f - r) * PitchMin + r * PitchMax;
        if (target > PitchMax) target = PitchMax;
        float pitch = engineSource.Pitch;
        pitch += (target * pitchMultiplier - pitch) * Maths.Clamp01(Clock.FrameTime * 5f);
        engineSource.Pitch = pitch;
    }

    /// <summary>The start-line launch: squeal, smoke from the first two wheels and a lighter body for a moment.</summary>
    public IEnumerator StartSkid()
    {
        var rigid = GetComponent<RigidBody>();
        bool smokes = wheelSmokes.Length >= 2;
        startSkidSource?.Play();
        if (smokes) { SetEmission(wheelSmokes[0], true); SetEmission(wheelSmokes[1], true); }
        if (launches++ == 0 && rigid != null)
        {
            launchMass = rigid.Mass;
            rigid.Mass = launchMass * 0.5f;
        }
        bool finished = false;
        try
        {
            yield return Wait.Seconds(startSkidDuration);
            finished = true;
        }
        finally
        {
            // also runs when the sequence is stopped, so the body never stays light
            if (--launches == 0)
            {
                if (IsAlive(rigid)) rigid!.Mass = launchMass;
                if (startSkidSource != null && IsAlive(startSkidSource) && startSkidSource.IsPlaying) startSkidSource.Stop();
                if (smokes) { SetEmission(wheelSmokes[0], false); SetEmission(wheelSmokes[1], false); }
            }
        }
        if (finished) raceIsStarted = true;
    }

    public void Play_StartSkid_Sound() => RunSequence(StartSkid());

    public void Stop_Effects()
    {
        foreach (var smoke in wheelSmokes) SetEmission(smoke, false);
        if (collisionSpark != null) SetEmission(collisionSpark, false);
    }

    public void Play_ChangeGear_Sound() => gearSource.PlayOneShot(gearShift);

    public void Play_Flame_Sound()
    {
        flameSource?.PlayOneShot(flameClip);
        PlayFlames();
    }

    public void Play_RandomFlame_Sound()
    {
        if (!isFlamePlaying) randomFlame = RunSequence(RandomFlame());
    }

    public void Stop_RandomFlame_Sound()
    {
        if (randomFlame == null) return;
        StopSequence(randomFlame);
        randomFlame = null;
        isFlamePlaying = false;
    }

    public void Check_InRoad()
    {
        bool any = false;
        foreach (bool w in checkWheel) any |= w;
        inRoadCheck = any;
    }

    IEnumerator RandomFlame()
    {
        isFlamePlaying = true;
        try
        {
            while (!stopRandom)
            {
                yield return Wait.Seconds(GameRandom.Range(0.3f, 1f));
                flameSource?.PlayOneShot(flameClip);
                PlayFlames();
            }
        }
        finally
        {
            isFlamePlaying = false;
        }
    }

    void PlayFlames()
    {
        foreach (var flame in exhaustFlame) flame.GetComponent<ParticleEmitter>()?.Play();
    }

    // ---- contacts ----

    protected override void ContactBegan(Contact collision)
    {
        if (collision.PointCount == 0) return;
        ContactBegan(collision.RelativeVelocity.Length(), collision.GetPoint(0).Point);
    }

    protected override void ContactStays(Contact collision) => ContactContinues(collision.RelativeVelocity.Length());

    protected override void ContactEnded(Contact collision) => ContactEnded();

    internal void ContactBegan(float speed, Vector3 point)
    {
        if (speed <= collisionVelocity) return;
        if (m_vehicleController.isPlayer && shakeUtility != null)
        {
            shakeUtility.collisionShaking = true;
            shakeUtility.shakeIntensity = m_vehicleController.currentSpeed / 5f * m_vehicleController.collisionShakeIntensity;
        }
        PlayCollision(speed, point);
    }

    /// <summary>Collision sound at the contact point, and sparks for a hard hit. Shared with child colliders.</summary>
    internal void PlayCollision(float speed, Vector3 point)
    {
        collisionSource.Transform.Position = point;
        if (collisionSpark != null && speed > collisionVelocity + 3f)
        {
            collisionSpark.Transform.Position = point;
            SetEmission(collisionSpark, true);
        }
        if (!collisionSource.IsPlaying) collisionSource.PlayOneShot(collisionClip);
    }

    internal void ContactContinues(float speed)
    {
        if (speed < collisionVelocity + 3f) ContactEnded();
    }

    internal void ContactEnded()
    {
        if (m_vehicleController.isPlayer && shakeUtility != null) shakeUtility.collisionShaking = false;
        SparksOff();
    }

    internal void SparksOff()
    {
        if (collisionSpark != null) SetEmission(collisionSpark, false);
    }

    internal static void SetEmission(Entity? effect, bool on)
    {
        var ps = effect?.GetComponent<ParticleEmitter>();
        if (ps != null) ps.EnableEmission = on;
    }
}
