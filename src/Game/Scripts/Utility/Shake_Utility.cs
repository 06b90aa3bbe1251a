using System;
using System.Collections;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>
/// Rolls its object about the forward axis during a hard collision of the player's car, while the car is off the
/// road (scaled by its speed) or for a timed shake. The car sets the flags; this only shakes.
/// </summary>
public class Shake_Utility : Script
{
    /// <summary>Amplitude factor shared by every shake; keeps its last value.</summary>
    public float shakeIntensity = 5f;
    public bool collisionShaking;
    public bool offRoadShaking;
    public bool delayShaking;
    /// <summary>The player's car speed (metres per second × 2.2369363), fed by the car every frame.</summary>
    public float currentSpeed;

    Quaternion originalRotation = Quaternion.Identity;
    bool isShaking;

    protected override void StartUp() => originalRotation = Transform.LocalRotation;

    protected override void EveryFrame()
    {
        float wave = MathF.Sin(30f * Clock.GameTime);
        float angle;
        if (collisionShaking) angle = wave * shakeIntensity / 10f;
        else if (offRoadShaking) angle = wave * shakeIntensity * currentSpeed / 1523f;
        else if (delayShaking) angle = wave * shakeIntensity / 10f;
        else
        {
            Transform.LocalRotation = originalRotation;
            return;
        }
        Transform.LocalRotation = Maths.AngleAxis(angle, Vector3.UnitZ);
    }

    /// <summary>A timed shake of <paramref name="duration"/> seconds, unless one is already running.</summary>
    public void Shake_Now(float duration, float Intensity)
    {
        if (!isShaking) RunSequence(Do_Shake(duration, Intensity));
    }

    public IEnumerator Do_Shake(float duration, float Intensity)
    {
        isShaking = true;
        delayShaking = true;
        shakeIntensity = Intensity;
        yield return Wait.Seconds(duration);
        isShaking = false;
        delayShaking = false;
    }
}
