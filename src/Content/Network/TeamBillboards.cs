using Engine;

namespace Content;

/// <summary>Gives every billboard panel under a track its own material and a controller that cycles team images on it.</summary>
public static class TeamBillboards
{
    /// <summary>How brightly a panel's picture glows, so it reads in shade too.</summary>
    static readonly Color Glow = new(0.35f, 0.35f, 0.35f);

    public static void Dress(Transform track)
    {
        var downloader = TeamTexturesSetup.Downloader;
        if (downloader == null) return;
        foreach (var drawer in track.GetComponentsInDescendants<MeshDrawer>(true))
        {
            if (drawer.Entity.Name != "Panel" || drawer.Transform.Parent?.Entity.Name != "Billboard") continue;
            var shared = drawer.Material;
            if (shared == null) continue;
            var own = new Material(shared) { Name = "Billboard picture" };
            own.SetColor("_EmissionColor", Glow);
            drawer.Material = own;
            drawer.Transform.Parent!.Entity.AddComponent<BillboardTextureController>(b =>
            {
                b.materials = new[] { own };
                b.textureDownloader = downloader;
                b.updateTime = 30f;
            });
        }
    }
}
