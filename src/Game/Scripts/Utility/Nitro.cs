using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>
/// The race screen's nitro control: reads the nitro key or the on-screen button, drains and refills the player
/// car's tank, and while nitro burns lightens the body, plays the sound and flames and sets the car's nitro mode.
/// </summary>
public class Nitro : Script
{
    public Image? nitroSliderMobile;
    public Image? nitroSliderPC;
    public Entity? mobileUI;
    public Entity? PcUI;

    RigidBody? carRigidbody;
    LumoCarController? carController;
    Nitro_Feature? nitroController;
    InputSystem? inputSystem;
    bool nitroState;
    bool PC_Mode;
    float mass;

    protected override void StartUp() => RunSequence(Begin());

    IEnumerator Begin()
    {
        yield return Wait.FrameEnd;
        var feature = Scene.FindFirst<Nitro_Feature>();
        if (feature != null && feature.enableNitro)
        {
            RunSequence(Init_Nitro());
        }
        else
        {
            mobileUI?.SetActive(false);
            PcUI?.SetActive(false);
        }
    }

    IEnumerator Init_Nitro()
    {
        yield return Wait.FrameEnd;
        var player = Scene.FindTagged("Player");
        var car = player?.GetComponent<LumoCarController>();
        var body = player?.GetComponent<RigidBody>();
        var tank = player?.GetComponent<Nitro_Feature>();
        if (car == null || body == null || tank == null)
        {
            Log.Warning("Nitro: no player car with a rigid body and a nitro tank in the scene");
            yield break;
        }
        carRigidbody = body;
        mass = body.Mass;
        nitroController = tank;
        inputSystem = Scene.FindFirst<InputSystem>();
        carController = car;
        PC_Mode = inputSystem == null || inputSystem.controlType == InputType.Keyboard;
        mobileUI?.SetActive(!PC_Mode);
        PcUI?.SetActive(PC_Mode);
    }

    /// <summary>The on-screen nitro button went down.</summary>
    public void Apply_Nitro()
    {
        if (PC_Mode || !Ready) return;
        nitroState = nitroController!.Amount > 0f;
    }

    /// <summary>The on-screen nitro button came up.</summary>
    public void Release_Nitro()
    {
        if (PC_Mode || !Ready) return;
        nitroState = false;
    }

    bool Ready => carController != null && nitroController != null && nitroController.raceIsStarted;

    protected override void EveryFrame()
    {
        if (!Ready) return;
        var tank = nitroController!;
        float dt = Clock.FrameTime;

        if (PC_Mode && inputSystem != null)
        {
            if (Input.IsHeld(inputSystem.Nitro)) nitroState = tank.Amount > 0f;
            if (Input.WasReleased(inputSystem.Nitro)) nitroState = false;
        }

        if (!nitroState)
        {
            if (tank.Amount < 100f)
            {
                tank.Amount += tank.increaseRate * dt;
                BoostOff();
            }
        }
        else
        {
            if (tank.Amount > 0f)
            {
                tank.Amount -= tank.reduceRate * dt;
                BoostOn();
            }
            if (tank.Amount < 0f) BoostOff();
        }

        if (nitroSliderMobile != null) nitroSliderMobile.FillAmount = tank.Amount / 100f;
        if (nitroSliderPC != null) nitroSliderPC.FillAmount = tank.Amount / 100f;
    }

    void BoostOn()
    {
        var tank = nitroController!;
        carRigidbody!.Mass = NitroBoost.BoostedMass(tank.nitroBoost, mass);
        if (tank.nitroSource != null && !tank.nitroSource.IsPlaying) tank.nitroSource.Play();
        carController!.nitro_Mode = true;
        foreach (var p in tank.nitroParticles) LumoCarAudio.SetEmission(p, true);
    }

    void BoostOff()
    {
        var tank = nitroController!;
        if (tank.nitroSource != null && tank.nitroSource.IsPlaying) tank.nitroSource.Stop();
        carController!.nitro_Mode = false;
        carRigidbody!.Mass = mass;
        foreach (var p in tank.nitroParticles) LumoCarAudio.SetEmission(p, false);
    }
}
