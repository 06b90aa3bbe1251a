using Engine;

namespace Ostrova;

/// <summary>The AI driver of a car. For now it only carries the sensor point the vehicle reads.</summary>
public class Car_AI : Behaviour
{
    /// <summary>Origin of the driver's sensor rays; also the car's ground-check origin.</summary>
    public Transform? rayPosition;
}
