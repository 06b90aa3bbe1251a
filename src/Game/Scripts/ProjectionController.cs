using Engine;

/// <summary>
/// Shows a car's livery through decal projectors, each with a decal material of its own. A projector draws only
/// while its material has a texture.
/// </summary>
public class ProjectionController : Script
{
    public bool isPlayer;
    public DecalProjector[] projectionRenderers = System.Array.Empty<DecalProjector>();

    Texture? _currentTeam;

    public Texture? CurrentTeam => IsAlive(_currentTeam) ? _currentTeam : null;

    protected override void Created()
    {
        foreach (var projector in projectionRenderers)
        {
            if (projector == null) continue;
            var material = DecalProjector.CreateDecalMaterial();
            material.Transparency = TransparencyMode.Transparent;
            projector.Material = material;
        }
        var texture = isPlayer ? PlayerCustomSettings.CurrentTexture : PlayerCustomSettings.GetRandomTexture();
        _currentTeam = texture;
        UpdateProjection(texture);
    }

    protected override void WhenEnabled() => TeamPicker.OnTeamPicked += OnTeamPicked;

    protected override void WhenDisabled() => TeamPicker.OnTeamPicked -= OnTeamPicked;

    protected override void Destroyed() => PlayerCustomSettings.ReleaseTexture(_currentTeam);

    protected override void EveryFrame()
    {
        foreach (var projector in projectionRenderers)
        {
            if (projector == null || !IsAlive(projector)) continue;
            bool show = projector.Material?.MainTexture != null;
            if (projector.Enabled != show) projector.Enabled = show;
        }
    }

    public void OnTeamPicked(Texture texture)
    {
        _currentTeam = texture;
        UpdateProjection(texture);
    }

    public void UpdateProjection(Texture? texture)
    {
        foreach (var projector in projectionRenderers)
        {
            if (projector == null || projector.Material == null) continue;
            projector.Material.MainTexture = texture;
            projector.Material.Color = Color.White;
            projector.ReapplyMaterial();
        }
    }
}
