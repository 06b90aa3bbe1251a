using System;
using System.IO;
using System.Linq;
using Content;
using Engine;
using Network;
using Xunit;

namespace Game.Tests.Teams;

/// <summary>A race started without the garage: liveries arrive with the first completed load.</summary>
public class RaceLiveriesTests : DownloaderTest
{
    static CarMaterialController Car(bool player)
    {
        var go = new Entity(player ? "Player" : "Racer");
        go.AddComponent<MeshSource>();
        go.AddComponent<MeshDrawer>(r => r.Material = new Material(Shader.Find("Lit")!) { Color = new Color(0.8f, 0.1f, 0.1f) });
        return go.AddComponent<CarMaterialController>(m => m.isPlayer = player);
    }

    [Fact]
    public void The_first_team_dresses_the_player_and_the_other_teams_the_opponents_in_their_own_colours()
    {
        using var server = FolderServer.Start(Path.GetDirectoryName(TeamSamples.PathOf("Comets.png"))!);
        TextureDownloaderSingleton d = null!;
        CarMaterialController player = null!;
        CarMaterialController[] racers = null!;
        World.Build(() =>
        {
            d = new Entity("Team Textures").AddComponent<TextureDownloaderSingleton>(t => { t.key = Key; t.baseUrl = server.Url.AbsoluteUri; t.loadOnStart = false; });
            player = Car(true);
            racers = new[] { Car(false), Car(false), Car(false) };
            new Entity("Race Manager").AddComponent<RaceLiveries>();
        });
        Assert.Null(player.GetComponent<MeshDrawer>()!.Material!.MainTexture);

        var events = Run(d, x => x.Load(true));
        Assert.Empty(events.Errors);
        Frame();
        Assert.Equal("Comets_car", player.GetComponent<MeshDrawer>()!.Material!.MainTexture!.Name);
        var worn = racers.Select(r => r.CurrentTexture!.Name).ToArray();
        Assert.Equal(3, worn.Distinct().Count());
        Assert.All(worn, n => Assert.EndsWith("_car", n));
        Assert.DoesNotContain("Comets_car", worn);
        Assert.All(racers, r => Assert.Equal(Color.White, r.GetComponent<MeshDrawer>()!.Material!.Color));

        // the built-in server answers the next start's revalidation with 304s: no image is written again
        foreach (var f in Directory.GetFiles(CacheFolder, "*.png")) File.SetLastWriteTimeUtc(f, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Empty(Run(d, x => x.Load(true)).Errors);
        Frame();
        Assert.All(Directory.GetFiles(CacheFolder, "*.png"), f => Assert.Equal(2020, File.GetLastWriteTimeUtc(f).Year));
        Assert.Equal(12, d.Textures.Count);
        Assert.Equal(worn, racers.Select(r => r.CurrentTexture!.Name)); // a later load changes nobody's livery
    }
}
