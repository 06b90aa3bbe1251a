using Engine;

namespace Ostrova;

/// <summary>Chase camera. For now it only holds the extra distance the car moves while shifting up.</summary>
public class SmoothFollow : Behaviour
{
    public float daynamicCameraIntensity;
}
