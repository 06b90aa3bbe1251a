using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Projects its material onto whatever lies inside a box that starts at the object and reaches <see cref="size"/>.z
/// along its +z (the direction of projection), <see cref="size"/>.x by <see cref="size"/>.y across, centred on that
/// axis. The texture's u runs along the object's +x and v along its +y. The material's shader says how it mixes in:
/// "Decal" paints a lit albedo texture and colour, "Projector/Light" adds a coloured glow, "Projector/Multiply" darkens.
/// </summary>
public class Projector : Behaviour
{
    internal static readonly List<Projector> _all = new();
    static readonly HashSet<int> _warned = new();

    public Material? material { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    internal virtual Material? drawnMaterial => material;

    /// <summary>Checks the material after a change; false (with an error logged) if its shader cannot project.</summary>
    public bool UpdateMaterial()
    {
        var m = drawnMaterial;
        if (m == null) return true;
        if (m.shader.source.isProjector) return true;
        if (_warned.Add(m.id))
            Log.Error($"Projector '{gameObject.name}': material '{m.name}' uses shader '{m.shader.name}', which does not project; nothing is drawn");
        return false;
    }

    /// <summary>The unit box (-0.5..0.5 on each axis) to the world.</summary>
    internal Matrix4x4 BoxToWorld() =>
        Matrix4x4.CreateTranslation(0, 0, 0.5f) * Matrix4x4.CreateScale(size) * transform.localToWorldMatrix;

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
        return new Material(shader) { transparencyMode = TransparencyMode.Transparent };
    }
}

/// <summary>A soft dark spot under an object (a car's contact shadow), projected downwards by default.</summary>
public sealed class BlobShadowProjector : Projector
{
    Material? _default;

    /// <summary>How dark the middle of the spot gets (0..1).</summary>
    public float opacity { get; set; } = 0.6f;

    internal override Material? drawnMaterial
    {
        get
        {
            if (material != null) return material;
            if (_default == null)
            {
                var shader = Shader.Find("Projector/Multiply");
                if (shader == null) return null;
                _default = new Material(shader) { name = "Blob shadow" };
            }
            _default.color = new Color(0, 0, 0, opacity);
            return _default;
        }
    }
}
