using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>
/// The race screen's nitro control: reads the nitro key or the on-screen button, drains and refills the player
/// car's tank, and while nitro burns lightens the body, plays the sound and flames and sets the car's nitro mode.
/// </summary>
public class Nitro : Behaviour
{
    public Image? nitroSliderMobile;
    public Image? nitroSliderPC;
    public GameObject? mobileUI;
    public GameObject? PcUI;

    Rigidbody? carRigidbody;
    LumoCarController? carController;
    Nitro_Feature? nitroController;
    InputSystem? inputSystem;
    bool nitroState;
    bool PC_Mode;
    float mass;

    protected override void Start() => StartCoroutine(Begin());

    IEnumerator Begin()
    {
        yield return WaitForEndOfFrame.Instance;
        var feature = FindObjectOfType<Nitro_Feature>();
        if (feature != null && feature.enableNitro)
        {
            StartCoroutine(Init_Nitro());
        }
        else
        {
            mobileUI?.SetActive(false);
            PcUI?.SetActive(false);
        }
    }

    IEnumerator Init_Nitro()
    {
        yield return WaitForEndOfFrame.Instance;
        var player = GameObject.FindWithTag("Player");
        var car = player?.GetComponent<LumoCarController>();
        var body = player?.GetComponent<Rigidbody>();
        var tank = player?.GetComponent<Nitro_Feature>();
        if (car == null || body == null || tank == null)
        {
            Log.Warning("Nitro: no player car with a rigid body and a nitro tank in the scene");
            yield break;
        }
        carRigidbody = body;
        mass = body.mass;
        nitroController = tank;
        inputSystem = FindObjectOfType<InputSystem>();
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

    protected override void Update()
    {
        if (!Ready) return;
        var tank = nitroController!;
        float dt = Time.deltaTime;

        if (PC_Mode && inputSystem != null)
        {
            if (Input.GetKey(inputSystem.Nitro)) nitroState = tank.Amount > 0f;
            if (Input.GetKeyUp(inputSystem.Nitro)) nitroState = false;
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

        if (nitroSliderMobile != null) nitroSliderMobile.fillAmount = tank.Amount / 100f;
        if (nitroSliderPC != null) nitroSliderPC.fillAmount = tank.Amount / 100f;
    }

    void BoostOn()
    {
        var tank = nitroController!;
        carRigidbody!.mass = NitroBoost.BoostedMass(tank.nitroBoost, mass);
        if (tank.nitroSource != null && !tank.nitroSource.isPlaying) tank.nitroSource.Play();
        carController!.nitro_Mode = true;
        foreach (var p in tank.nitroParticles) LumoCarAudio.SetEmission(p, true);
    }

    void BoostOff()
    {
        var tank = nitroController!;
        if (tank.nitroSource != null && tank.nitroSource.isPlaying) tank.nitroSource.Stop();
        carController!.nitro_Mode = false;
        carRigidbody!.mass = mass;
        foreach (var p in tank.nitroParticles) LumoCarAudio.SetEmission(p, false);
    }
}
