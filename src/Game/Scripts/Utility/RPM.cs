using System;
using System.Collections;
using System.Globalization;
using Engine;
using Ostrova;

/// <summary>The race gauge: rev bar, needle, speed and gear of the player's car.</summary>
public class RPM : Script
{
    public Image? rpmSlider;
    public Label? speed;
    public Label? gear;
    /// <summary>From the car's speed unit to the number shown.</summary>
    public float speedMultiplier = 1.7f;
    /// <summary>Must be filled with the radial 360 method; its fill sets the needle.</summary>
    public Image? radialImage;
    public UiRect? targetObject;
    public float minAngle = 30f;
    public float maxAngle = 300f;

    LumoCarController? carController;
    float rpm;
    // texts are rebuilt only when the shown number changes
    long _shownSpeed = long.MinValue;
    int _shownGear = int.MinValue;

    protected override void StartUp() => RunSequence(StartUpSequence());

    IEnumerator StartUpSequence()
    {
        yield return Wait.FrameEnd;
        var player = Scene.FindTagged("Player");
        if (player == null) yield break;
        carController = player.GetComponent<LumoCarController>();
    }

    protected override void EveryFrame()
    {
        if (!IsAlive(carController)) return;
        var car = carController!;
        if (radialImage == null || radialImage.Mode != Image.ImageMode.Filled || radialImage.Fill != Image.FillShape.Radial360)
        {
            Log.Warning("Image must be of type 'Filled' with 'Radial 360' fill method.");
            return;
        }

        if (targetObject != null)
        {
            float a = Maths.Clamp(radialImage.FillAmount * 360f, minAngle, maxAngle);
            targetObject.Transform.LocalRotation = Maths.Euler(0f, 0f, -a);
        }

        rpm += (car.Revs - rpm) * Maths.Clamp(Clock.FrameTime * 5f, 0f, 1f);
        if (rpmSlider != null) rpmSlider.FillAmount = Maths.Clamp(rpm - 0.1f, 0.07f, 0.7f);

        if (speed != null)
        {
            long shown = SpeedNumber(car.currentSpeed * speedMultiplier);
            if (shown != _shownSpeed)
            {
                _shownSpeed = shown;
                speed.Text = shown.ToString(CultureInfo.InvariantCulture) + " km";
            }
        }
        if (gear != null)
        {
            int g = car.currentGear + 1;
            if (g != _shownGear)
            {
                _shownGear = g;
                gear.Text = g.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Nearest whole number, halves to even; a broken reading shows 0.</summary>
    internal static long SpeedNumber(float value)
    {
        if (!float.IsFinite(value)) return 0;
        return (long)Math.Round((double)value, MidpointRounding.ToEven);
    }
}
