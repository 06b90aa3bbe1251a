namespace Engine;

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
