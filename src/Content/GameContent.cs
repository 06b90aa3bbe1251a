using Engine;

namespace Content;

/// <summary>Registers every scene of the game.</summary>
public static class GameContent
{
    /// <summary>The scene the app opens without <c>--scene</c>.</summary>
    public const string FirstScene = "Empty";

    static bool _registered;

    public static void RegisterAll()
    {
        if (_registered) return;
        _registered = true;
        Scenes.Register("Empty", EmptyScene.Build);
        Scenes.Register("RenderTest", RenderTestScene.Build);
        Scenes.Register(Tracks.TestTrack.SceneName, Tracks.TestTrack.Build);
    }
}
