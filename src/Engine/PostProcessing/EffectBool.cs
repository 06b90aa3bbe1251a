/*
 * An on/off setting whose inherited blend jumps to the target once t exceeds 0.
 */
namespace Engine;

public class EffectBool : EffectValue<bool>
{
    public EffectBool(bool value = false, bool overrideState = false) : base(value, overrideState) { }
}
