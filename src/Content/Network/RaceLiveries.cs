using System.Collections.Generic;
using Engine;
using Network;

namespace Content;

/// <summary>
/// Dresses a race's cars once the team textures arrive, for races started without the garage (where the team
/// picker would have chosen): the first team becomes the player's livery, and each computer car without a
/// livery draws one from the pool, shown in its own colours.
/// </summary>
public sealed class RaceLiveries : Script
{
    TextureDownloader? _downloader;

    protected override void Created() => _downloader = TeamTexturesSetup.Downloader;

    protected override void WhenEnabled()
    {
        if (_downloader == null) return;
        _downloader.OnTexturesLoaded += Dress;
        if (_downloader.HasLoaded) Dress();
    }

    protected override void WhenDisabled()
    {
        if (_downloader != null) _downloader.OnTexturesLoaded -= Dress;
    }

    void Dress()
    {
        if (PlayerCustomSettings.CurrentTexture == null)
        {
            var teams = TeamPicker.PairTeams(_downloader!.Textures);
            if (teams.Count == 0) return;
            var liveries = teams.ConvertAll(p => p.Value);
            PlayerCustomSettings.SetCurrentTexture(liveries[0], liveries);
        }
        foreach (var car in Scene.FindAll<CarMaterialController>())
        {
            if (car.isPlayer)
            {
                if (car.CurrentTexture != PlayerCustomSettings.CurrentTexture) car.UpdateTexture(PlayerCustomSettings.CurrentTexture);
                continue;
            }
            if (car.CurrentTexture != null) continue;
            var livery = PlayerCustomSettings.GetRandomTexture();
            if (livery == null) continue;
            car.UpdateTexture(livery);
            car.UpdateColor(Color.White);
        }
    }
}
