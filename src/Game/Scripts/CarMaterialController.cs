using Engine;

/// <summary>
/// Dresses one material slot of a car body with a livery: the player's own (and body colour) on the player's car,
/// one drawn from the opponents' pool otherwise. Follows the player's later picks; gives the livery back when gone.
/// </summary>
[Needs(typeof(MeshDrawer))]
public class CarMaterialController : Script
{
    public bool isPlayer;
    public int materialIndex;

    MeshDrawer? _meshRenderer;
    Texture? _currentTexture;

    /// <summary>The livery this car holds, or null.</summary>
    public Texture? CurrentTexture => IsAlive(_currentTexture) ? _currentTexture : null;

    protected override void Created()
    {
        _meshRenderer = GetComponent<MeshDrawer>();
        var texture = isPlayer ? PlayerCustomSettings.CurrentTexture : PlayerCustomSettings.GetRandomTexture();
        _currentTexture = texture;
        if (texture != null) UpdateTexture(texture);
        if (isPlayer) UpdateColor(PlayerCustomSettings.CurrentColor);
    }

    protected override void WhenEnabled()
    {
        ColorPicker.OnColorPicked += UpdateColor;
        TeamPicker.OnTeamPicked += UpdateTexture;
    }

    protected override void WhenDisabled()
    {
        ColorPicker.OnColorPicked -= UpdateColor;
        TeamPicker.OnTeamPicked -= UpdateTexture;
    }

    protected override void Destroyed() => PlayerCustomSettings.ReleaseTexture(_currentTexture);

    public void UpdateTexture(Texture? texture)
    {
        _currentTexture = texture;
        var slot = Slot();
        if (slot != null) slot.MainTexture = texture;
    }

    public void UpdateColor(Color colour)
    {
        var slot = Slot();
        if (slot != null) slot.Color = colour;
    }

    // the drawer's own copy, so other cars sharing the material keep their look
    Material? Slot()
    {
        var drawer = _meshRenderer ??= GetComponent<MeshDrawer>();
        var materials = drawer?.OwnMaterials ?? System.Array.Empty<Material?>();
        if (materialIndex < materials.Length) return materials[materialIndex];
        Log.Error($"Material index ({materialIndex}) out of range ({materials.Length})");
        return null;
    }
}
