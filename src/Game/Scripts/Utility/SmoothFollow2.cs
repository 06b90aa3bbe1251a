using Engine;

namespace Ostrova;

/// <summary>Second chase camera. For now it only holds the extra distance the car moves while shifting up.</summary>
public class SmoothFollow2 : Behaviour
{
    public float daynamicCameraIntensity;
}
