using System;

namespace Engine;

/// <summary>
/// A tyre's friction against slip, a plain value of five numbers read and written whole: rising from zero to
/// (<see cref="extremumSlip"/>, <see cref="extremumValue"/>), falling to (<see cref="asymptoteSlip"/>,
/// <see cref="asymptoteValue"/>) and flat beyond. The value is a friction coefficient; the force is
/// value × <see cref="stiffness"/> × the wheel's load.
/// </summary>
public record struct WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue,
    float stiffness)
{
    /// <summary>Friction coefficient (before stiffness) at a slip of the given size; the sign of slip is ignored.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float ex = MathF.Max(extremumSlip, 1e-4f);
        if (s <= ex)
        {
            // a parabola: steepest at zero slip, flat at the extremum
            float t = s / ex;
            return extremumValue * t * (2f - t);
        }
        float asym = MathF.Max(asymptoteSlip, ex + 1e-4f);
        if (s >= asym) return asymptoteValue;
        float u = (s - ex) / (asym - ex);
        return extremumValue + (asymptoteValue - extremumValue) * u * u * (3f - 2f * u);
    }
}
