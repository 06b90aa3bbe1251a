using System.Collections.Generic;
using Engine;

/// <summary>
/// The player's choices for this run only: the livery, the body colour, and the pool of the other liveries that
/// computer cars draw from and give back. Nothing here is saved.
/// </summary>
public static class PlayerCustomSettings
{
    static Texture? _currentTexture;
    static Color _currentColor = Color.White;
    static List<Texture> _availableTextures = new();

    /// <summary>The player's livery, or null (also once its texture has been destroyed).</summary>
    public static Texture? CurrentTexture => EngineObject.IsAlive(_currentTexture) ? _currentTexture : null;

    public static Color CurrentColor
    {
        get => _currentColor;
        set
        {
            _currentColor = value;
            Log.Info($"Current color: {value}");
        }
    }

    /// <summary>The liveries left for computer cars, in pool order.</summary>
    public static IReadOnlyList<Texture> AvailableTextures => _availableTextures;

    /// <summary>Makes <paramref name="team"/> the player's livery; the pool becomes the others of <paramref name="textures"/>.</summary>
    public static void SetCurrentTexture(Texture team, IEnumerable<Texture> textures)
    {
        _currentTexture = team;
        var pool = new List<Texture>();
        foreach (var t in textures)
            if (EngineObject.IsAlive(t) && !ReferenceEquals(t, team)) pool.Add(t);
        _availableTextures = pool;
        Log.Info("Current texture: " + team.Name);
    }

    /// <summary>Takes a random livery out of the pool; null when it is empty.</summary>
    public static Texture? GetRandomTexture()
    {
        _availableTextures.RemoveAll(t => !EngineObject.IsAlive(t));
        if (_availableTextures.Count == 0) return null;
        var texture = _availableTextures[Util.TeamRandom.Range(_availableTextures.Count)];
        _availableTextures.Remove(texture);
        return texture;
    }

    /// <summary>Gives a livery back; neither null nor the player's own ever enters the pool.</summary>
    public static void ReleaseTexture(Texture? texture)
    {
        if (!EngineObject.IsAlive(texture) || ReferenceEquals(texture, CurrentTexture)) return;
        _availableTextures.Add(texture!);
    }

    /// <summary>Back to the state of a fresh run (tests).</summary>
    internal static void Reset()
    {
        _currentTexture = null;
        _currentColor = Color.White;
        _availableTextures = new List<Texture>();
    }
}
