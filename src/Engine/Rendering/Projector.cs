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
        if (m.Shader.source.isProjector) return true;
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

/// <summary>A projector that paints a decal: its material's albedo texture ("_MainTex") times its colour ("_Color"),
/// cut out or blended by alpha as the material's transparency mode says, lit like the surface below.</summary>
public sealed class DecalProjector : Projector
{
    /// <summary>A new material for decals (albedo texture and colour, blended by default).</summary>
    public static Material CreateDecalMaterial()
    {
        var shader = Shader.Find("Decal") ?? throw new System.IO.FileNotFoundException("the 'Decal' shader is missing from the assets");
        return new Material(shader) { Transparency = TransparencyMode.Transparent };
    }
}

/// <summary>A soft dark spot under an object (a car's contact shadow), projected downwards by default.</summary>
public sealed class BlobShadowProjector : Projector
{
    Material? _default;

    /// <summary>How dark the middle of the spot gets (0..1).</summary>
    public float Opacity { get; set; } = 0.6f;

    internal override Material? drawnMaterial
    {
        get
        {
            if (Material != null) return Material;
            if (_default == null)
            {
                var shader = Shader.Find("Decal/Darken");
                if (shader == null) return null;
                _default = new Material(shader) { Name = "Blob shadow" };
            }
            _default.Color = new Color(0, 0, 0, Opacity);
            return _default;
        }
    }
}
