using System.Collections.Generic;
using System.IO;
using Game.Tests.Controls;
using SkiaSharp;
using TestSupport;
using Xunit;

namespace Game.Tests.Teams;

/// <summary>The real game pointed at a real Apache with --teams-url, as a player with a team server would run it.</summary>
public class TeamsEndToEndTests
{
    [ApacheFact]
    public void A_race_against_an_apache_team_server_dresses_the_players_car_in_the_teams_livery()
    {
        using var apache = new ApacheServer();
        apache.Put("teams", "Vipers.png");
        apache.Put("teams", "Vipers_car.png");
        using var tmp = new TempFolder("teams-e2e");
        var png = Path.Combine(tmp.Path, "race.png");
        var input = Path.Combine(tmp.Path, "input.txt");
        File.WriteAllLines(input, new[] { "3.5 F down", "3.6 F up" });
        var r = AppProcess.Run(tmp.Path, new[]
        {
            "--scene", "Track0", "--fixed-dt", "--seed", "3", "--frames", "300", "--width", "640", "--height", "360",
            "--teams-url", apache.FolderUrl("teams").AbsoluteUri, "--input", input, "--screenshot", png,
        }, new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy" });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.DoesNotContain("[error]", r.Log);
        Assert.Contains("Current texture: Vipers_car", r.Log);
        Assert.True(File.Exists(Path.Combine(tmp.Path, "Cache", "Teams", "Vipers_car.png")));

        // the car fills the middle of the chase view: the livery's green where the stock car is red
        using var bmp = SKBitmap.Decode(png);
        int green = 0, red = 0;
        for (int y = 170; y < 300; y++)
            for (int x = 240; x < 400; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Green > c.Red + 40 && c.Green > c.Blue + 30) green++;
                if (c.Red > c.Green + 60 && c.Red > c.Blue + 60) red++;
            }
        Assert.True(green > 1500, $"{green} livery-green pixels on the car ({red} red)");

        // the next start with a team URL that does not parse is offline: the cached team still dresses the car
        var again = AppProcess.Run(tmp.Path, new[] { "--scene", "Track0", "--headless", "--fixed-dt", "--frames", "120", "--teams-url", "::not a url" });
        Assert.True(again.ExitCode == 0, again.StdErr);
        Assert.Contains("Loading texture from cache: Vipers_car", again.Log);
        Assert.Contains("Current texture: Vipers_car", again.Log);
    }

    [Theory]
    [InlineData("http://h/teams", "http://h/teams/")]
    [InlineData("http://h/teams/", "http://h/teams/")]
    [InlineData("http://h", "http://h/")]
    [InlineData("http://h/list?x=1", "http://h/list?x=1")]
    [InlineData("::not a url", "::not a url")]
    public void A_team_folder_url_gets_its_final_slash(string given, string used) =>
        Assert.Equal(used, global::Content.TeamTexturesSetup.FolderUrl(given));
}
