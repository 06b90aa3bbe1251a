using System;
using Engine;

namespace Vennel.Rendering;

/// <summary>Holds the reflection effect's debug view as a setting of its record.</summary>
[Serializable]
public sealed class DebugModeParameter : EffectValue<SSRDebugPass>
{
    public DebugModeParameter(SSRDebugPass value = SSRDebugPass.Combine, bool overrideState = false) : base(value, overrideState) { }
}
