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
        Scenes.Register("Empty", EmptyScene.Build);
        Scenes.Register("RenderTest", RenderTestScene.Build);
        Scenes.Register("RenderBench", RenderBenchScene.Build);
        Scenes.Register("Track0", () => Tracks.RaceScene.Build(Tracks.Circuits.Sweepers, 0, "Birch Meadows"));
        Scenes.Register("Track1", () => Tracks.RaceScene.Build(Tracks.Circuits.Technical, 1, "Old Mill Loop"));
        Scenes.Register("Track2", () => Tracks.RaceScene.Build(Tracks.Circuits.Ridge, 2, "Ridge Pass"));
        Scenes.Register("Track3", () => Tracks.RaceScene.Build(Tracks.Circuits.Airfield, 3, "Airfield Hairpin"));
        Scenes.Register(Tracks.TestTrack.SceneName, Tracks.TestTrack.Build);
    }
}
