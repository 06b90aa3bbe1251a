using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Projects its material onto whatever lies inside a box that starts at the object and reaches <see cref="Size"/>.z
/// along its +z (the direction of projection), <see cref="Size"/>.x by <see cref="Size"/>.y across, centred on that
/// axis. The texture's u runs along the object's +x and v along its +y. The material's shader says how it mixes in:
/// "Decal" paints a lit albedo texture and colour, "Decal/Glow" adds a coloured glow, "Decal/Darken" darkens.
/// </summary>
public class Projector : Script
{
    internal static readonly List<Projector> _all = new();
    static readonly HashSet<int> _warned = new();

    public Material? Material { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal virtual Material? drawnMaterial => Material;

    /// <summary>Checks the material after a change; false (with an error logged) if its shader cannot project.</summary>
    public bool ReapplyMaterial()
    {
        var m = drawnMaterial;
        if (m == null) return true;
        if (m.Shader.source.IsProjector) return true;
        if (_warned.Add(m.id))
            Log.Error($"Projector '{Entity.Name}': material '{m.Name}' uses shader '{m.Shader.Name}', which does not project; nothing is drawn");
        return false;
    }

    /// <summary>The unit box (-0.5..0.5 on each axis) to the world.</summary>
    internal Matrix4x4 BoxToWorld() =>
        Matrix4x4.CreateTranslation(0, 0, 0.5f) * Matrix4x4.CreateScale(Size) * Transform.LocalToWorld;

    internal override void EngineEnable() { if (!_all.Contains(this)) _all.Add(this); }
    internal override void EngineDisable() => _all.Remove(this);
    internal override void EngineDestroy() => _all.Remove(this);
}
