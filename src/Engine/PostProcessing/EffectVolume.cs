using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Puts a profile of effects into the scene. Every camera's <see cref="EffectStack"/> draws the effects of the
/// enabled volume with the highest <see cref="Priority"/> (the first enabled, on a tie); volumes cover the whole scene.
/// </summary>
public sealed class EffectVolume : Script
{
    internal static readonly List<EffectVolume> enabledVolumes = new();

    public EffectProfile Profile { get; set; } = new();
    public float Priority { get; set; }

    protected override void WhenEnabled()
    {
        if (!enabledVolumes.Contains(this)) enabledVolumes.Add(this);
    }

    protected override void WhenDisabled() => enabledVolumes.Remove(this);
    protected override void Destroyed() => enabledVolumes.Remove(this);

    /// <summary>The volume the stacks draw, or null.</summary>
    public static EffectVolume? Current
    {
        get
        {
            EffectVolume? best = null;
            for (int i = enabledVolumes.Count - 1; i >= 0; i--)
                if (!IsAlive(enabledVolumes[i])) enabledVolumes.RemoveAt(i); // torn down with a scene
            for (int i = 0; i < enabledVolumes.Count; i++)
            {
                var v = enabledVolumes[i];
                if (!v.IsActiveAndEnabled) continue;
                if (best == null || v.Priority > best.Priority) best = v;
            }
            return best;
        }
    }
}
