using System.Collections.Generic;
using Engine;
using Network;

namespace Content;

/// <summary>
/// Dresses a race's cars with the team textures, also for races started without the garage (where the team
/// picker would have chosen): the first team becomes the player's livery, shown in the player's colour, and each
/// computer car without a livery draws one from the pool, shown in its own colours. It dresses after the frame in
/// which the cars started (the garage paint they put on at start-up gives way to a livery) and after every load.
/// </summary>
public sealed class RaceLiveries : Script
{
    TextureDownloader? _downloader;
    bool _due = true;

    protected override void Created() => _downloader = TeamTexturesSetup.Downloader;

    protected override void WhenEnabled()
    {
        if (_downloader != null) _downloader.OnTexturesLoaded += Later;
    }

    protected override void WhenDisabled()
    {
        if (_downloader != null) _downloader.OnTexturesLoaded -= Later;
    }

    void Later() => _due = true;

    protected override void AfterFrame()
    {
        if (!_due) return;
        _due = false;
        if (_downloader != null && _downloader.HasLoaded) Dress();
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
                if (PlayerCustomSettings.CurrentTexture == null) continue;
                car.UpdateTexture(PlayerCustomSettings.CurrentTexture);
                car.UpdateColor(PlayerCustomSettings.CurrentColor);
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
