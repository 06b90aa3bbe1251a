using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>Raises or lowers the object it sits on (the car's body) by the stored height, always from the
/// position it was authored at.</summary>
public class Suspension_Loader : Script
{
    public int carID;
    public Vector3 originalPosition;
    /// <summary>The heights the garage offers; a stored value outside them (a hand-edited store) is brought back in.</summary>
    public float minHeight = -1f, maxHeight = 1f;

    string Key => "Car" + carID + "Suspension";

    protected override void Created()
    {
        originalPosition = Transform.LocalPosition;
        Transform.LocalPosition = originalPosition + new Vector3(0, Limit(Prefs.GetFloat(Key)), 0);
    }

    public void Select_Suspension(float value)
    {
        value = Limit(value);
        Prefs.SetFloat(Key, value);
        Transform.LocalPosition = originalPosition + new Vector3(0, value, 0);
    }

    float Limit(float value) => float.IsFinite(value) ? System.Math.Clamp(value, minHeight, maxHeight) : 0f;
}
