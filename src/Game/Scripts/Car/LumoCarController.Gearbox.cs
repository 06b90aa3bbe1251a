using System;
using System.Collections;
using Engine;

namespace Ostrova;

public partial class LumoCarController
{
    public int currentGear;
    public float Revs;
    float GearFactor;
    bool changingGearUP, changingGearDown;
    int rnd;

    /// <summary>True from an up-shift's start until it takes effect after <see cref="GearShiftDelay"/>.</summary>
    public bool ShiftingUp => changingGearUP;

    // position of the speed against the top of the gear range: gear g owns [g/n, (g+1)/n)
    float SpeedRatio => MathF.Abs(currentSpeed / nextGearSpeed);

    /// <summary>The automatic gearbox: every 0.01 s it tests for a shift. Runs for the car's life.</summary>
    IEnumerator GearChanging()
    {
        var tick = Wait.Seconds(0.01f);
        while (true)
        {
            yield return tick;
            if (reversing)
            {
                currentGear = 0;
                continue;
            }
            float a = SpeedRatio;
            float f = 1f / numberOfGears;
            int g = currentGear;
            if (g >= 1 && a < f * g)
            {
                changingGearDown = true;
                currentGear = g - 1;
                if (exhaustFlame)
                {
                    rnd = GameRandom.Range(0, 2);
                    if (rnd == 1) vehicleAudio.Play_Flame_Sound();
                }
            }
            if (a > f * (g + 1) && currentGear < numberOfGears - 1)
            {
                changingGearUP = true;
                changingGearDown = false;
                if (isPlayer) vehicleAudio.Play_ChangeGear_Sound();
                // no shift is tested while the clutch is out
                yield return Wait.Seconds(GearShiftDelay);
                changingGearUP = false;
                currentGear++;
            }
        }
    }

    void CalculateGearFactor()
    {
        float lo = currentGear / (float)numberOfGears;
        float hi = (currentGear + 1) / (float)numberOfGears;
        float t = lo == hi ? 0f : Maths.Clamp01((SpeedRatio - lo) / (hi - lo));
        GearFactor = Maths.Lerp(GearFactor, t, Clock.FrameTime * 5f);
    }

    /// <summary>Revs from the gear band, the rev limiter before the start, nitro and the up-shift dip.</summary>
    void CalculateRevs()
    {
        float dt = Clock.FrameTime;
        CalculateGearFactor();
        var engine = vehicleAudio.engineSource;

        if (Clutch)
        {
            float t = throttleInput;
            if (Revs < 0.6f)
            {
                Revs = Maths.Lerp(Revs, MathF.Abs(t), dt * 10f);
            }
            else if (t != 1f)
            {
                Revs = Maths.Lerp(Revs, MathF.Abs(t), dt * 10f);
                shaking = false;
                vehicleAudio.stopRandom = true;
            }
            else
            {
                // rev limiter: bounce between 0.6 and 1.0 every 0.14 s
                shaking = true;
                Revs = 0.6f + 0.4f * PingPong(Clock.GameTime / 0.07f);
                vehicleAudio.stopRandom = false;
                if (exhaustFlame) vehicleAudio.Play_RandomFlame_Sound();
            }
            return;
        }

        if (nitro_Mode)
        {
            Revs = Maths.Lerp(Revs, 1f, dt * 5f);
            if (engine != null) engine.Pitch = Maths.Lerp(engine.Pitch, vehicleAudio.PitchMax * 0.95f, dt);
            return;
        }

        if (changingGearUP)
        {
            Revs = Maths.Lerp(Revs, 0.3f, dt * 5f);
            enginePower = enginePowerTemp / 1.5f;
            if (engine != null) engine.Volume = Maths.Lerp(engine.Volume, 0.1f, dt * 2f);
            return;
        }

        float c = CurveFactor(currentGear / (float)numberOfGears);
        float target = ULerp(c, 1f, GearFactor) * gearRatio[currentGear + 1];
        Revs = Maths.Lerp(Revs, target, dt * (changingGearDown ? 100f : 1f));
        enginePower = enginePowerTemp;
        if (engine != null) engine.Volume = Maths.Lerp(engine.Volume, vehicleAudio.engineVolume, dt * 2f);
    }

    static float PingPong(float x) => 1f - MathF.Abs(Maths.Repeat(x, 2f) - 1f);

    static float CurveFactor(float factor) => 1f - (1f - factor) * (1f - factor);

    static float ULerp(float from, float to, float value) => (1f - value) * from + to * value;
}
