using Engine;

namespace Content;

/// <summary>Registers every scene of the game.</summary>
public static class GameContent
{
    /// <summary>The scene the app opens without <c>--scene</c>.</summary>
    public const string FirstScene = MainMenuScene.SceneName;

    /// <summary>The circuits' names, by track index.</summary>
    public static readonly string[] TrackTitles = { "Birch Meadows", "Old Mill Loop", "Ridge Pass", "Airfield Hairpin" };

    /// <summary>Registers (again) every scene under its name, so a name another builder took is the game's once more.</summary>
    public static void RegisterAll()
    {
        Register(MainMenuScene.SceneName, MainMenuScene.Build);
        Register(GarageScene.SceneName, GarageScene.Build);
        Scene.Register("Empty", EmptyScene.Build);
        Scene.Register("RenderTest", RenderTestScene.Build);
        Scene.Register("RenderBench", RenderBenchScene.Build);
        Register("Track0", () => RaceScene.Build(Tracks.Circuits.Sweepers, 0, TrackTitles[0]));
        Register("Track1", () => RaceScene.Build(Tracks.Circuits.Technical, 1, TrackTitles[1]));
        Register("Track2", () => RaceScene.Build(Tracks.Circuits.Ridge, 2, TrackTitles[2]));
        Register("Track3", () => RaceScene.Build(Tracks.Circuits.Airfield, 3, TrackTitles[3]));
        Register(TestTrack.SceneName, TestTrack.Build);
        Register(TeamPickerScene.SceneName, TeamPickerScene.Build);
        Register(Garage.GaragePartsScene.SceneName, Garage.GaragePartsScene.Build);
    }

    /// <summary>A game scene: its own content plus the frame-rate readout every game scene carries.</summary>
    static void Register(string name, System.Action build) => Scene.Register(name, () =>
    {
        build();
        Menus.FpsReadout.Build();
    });
}
