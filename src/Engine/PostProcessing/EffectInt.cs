/*
 * A whole-number setting whose blend truncates toward zero: 0 to 5 at 0.5 gives 2.
 */
namespace Engine;

public class EffectInt : EffectValue<int>
{
    public EffectInt(int value = 0, bool overrideState = false) : base(value, overrideState) { }
    public override void Interpolate(int from, int to, float t) => Value = (int)(from + (to - from) * t);
}
