using System;

namespace Engine;

/// <summary>
/// A tyre's friction against slip, a plain value of five numbers read and written whole: rising from zero to
/// (<see cref="ExtremumSlip"/>, <see cref="ExtremumValue"/>), falling to (<see cref="AsymptoteSlip"/>,
/// <see cref="AsymptoteValue"/>) and flat beyond. The value is a friction coefficient; the force is
/// value × <see cref="Stiffness"/> × the wheel's load.
/// </summary>
public record struct TyreCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue,
    float Stiffness)
{
    /// <summary>Friction coefficient (before stiffness) at a slip of the given size; the sign of slip is ignored.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float ex = MathF.Max(ExtremumSlip, 1e-4f);
        if (s <= ex)
        {
            // a parabola: steepest at zero slip, flat at the extremum
            float t = s / ex;
            return ExtremumValue * t * (2f - t);
        }
        float asym = MathF.Max(AsymptoteSlip, ex + 1e-4f);
        if (s >= asym) return AsymptoteValue;
        float u = (s - ex) / (asym - ex);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * u * u * (3f - 2f * u);
    }
}
