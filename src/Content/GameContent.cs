using Engine;

namespace Content;

/// <summary>Registers every scene of the game.</summary>
public static class GameContent
{
    /// <summary>The scene the app opens without <c>--scene</c>: the first race until the menus exist.</summary>
    public const string FirstScene = "Track0";

    static bool _registered;

    public static void RegisterAll()
    {
        if (_registered) return;
        _registered = true;
        Scene.Register("Empty", EmptyScene.Build);
        Scene.Register("RenderTest", RenderTestScene.Build);
        Scene.Register("RenderBench", RenderBenchScene.Build);
        Scene.Register("Track0", () => RaceScene.Build(Tracks.Circuits.Sweepers, 0, "Birch Meadows"));
        Scene.Register("Track1", () => RaceScene.Build(Tracks.Circuits.Technical, 1, "Old Mill Loop"));
        Scene.Register("Track2", () => RaceScene.Build(Tracks.Circuits.Ridge, 2, "Ridge Pass"));
        Scene.Register("Track3", () => RaceScene.Build(Tracks.Circuits.Airfield, 3, "Airfield Hairpin"));
        Scene.Register(TestTrack.SceneName, TestTrack.Build);
        Scene.Register(TeamPickerScene.SceneName, TeamPickerScene.Build);
        Scene.Register(Garage.GaragePartsScene.SceneName, Garage.GaragePartsScene.Build);
    }
}
