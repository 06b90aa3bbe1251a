namespace Engine;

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
