using System;
using System.Collections;
using System.Globalization;
using Engine;
using Ostrova;

/// <summary>The race gauge: rev bar, needle, speed and gear of the player's car.</summary>
public class RPM : Behaviour
{
    public Image? rpmSlider;
    public Text? speed;
    public Text? gear;
    /// <summary>From the car's speed unit to the number shown.</summary>
    public float speedMultiplier = 1.7f;
    /// <summary>Must be filled with the radial 360 method; its fill sets the needle.</summary>
    public Image? radialImage;
    public RectTransform? targetObject;
    public float minAngle = 30f;
    public float maxAngle = 300f;

    LumoCarController? carController;
    float rpm;
    // texts are rebuilt only when the shown number changes
    long _shownSpeed = long.MinValue;
    int _shownGear = int.MinValue;

    protected override void Start() => StartCoroutine(StartUp());

    IEnumerator StartUp()
    {
        yield return WaitForEndOfFrame.Instance;
        var player = GameObject.FindWithTag("Player");
        if (player == null) yield break;
        carController = player.GetComponent<LumoCarController>();
    }

    protected override void Update()
    {
        if (!IsAlive(carController)) return;
        var car = carController!;
        if (radialImage == null || radialImage.type != Image.Type.Filled || radialImage.fillMethod != Image.FillMethod.Radial360)
        {
            Log.Warning("Image must be of type 'Filled' with 'Radial 360' fill method.");
            return;
        }

        if (targetObject != null)
        {
            float a = Maths.Clamp(radialImage.fillAmount * 360f, minAngle, maxAngle);
            targetObject.transform.localRotation = Maths.Euler(0f, 0f, -a);
        }

        rpm += (car.Revs - rpm) * Maths.Clamp(Time.deltaTime * 5f, 0f, 1f);
        if (rpmSlider != null) rpmSlider.fillAmount = Maths.Clamp(rpm - 0.1f, 0.07f, 0.7f);

        if (speed != null)
        {
            long shown = SpeedNumber(car.currentSpeed * speedMultiplier);
            if (shown != _shownSpeed)
            {
                _shownSpeed = shown;
                speed.text = shown.ToString(CultureInfo.InvariantCulture) + " km";
            }
        }
        if (gear != null)
        {
            int g = car.currentGear + 1;
            if (g != _shownGear)
            {
                _shownGear = g;
                gear.text = g.ToString(CultureInfo.InvariantCulture);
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
