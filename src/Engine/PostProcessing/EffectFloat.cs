/*
 * A float setting that blends linearly without clamping t: 0 to 10 at 1.5 gives 15.
 */
namespace Engine;

public class EffectFloat : EffectValue<float>
{
    public EffectFloat(float value = 0f, bool overrideState = false) : base(value, overrideState) { }
    public override void Interpolate(float from, float to, float t) => Value = from + (to - from) * t;
}
