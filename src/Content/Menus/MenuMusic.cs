using Engine;
using Ostrova;

namespace Content.Menus;

/// <summary>The scene's music loop and the settings applier that sets its volume from the stored setting.</summary>
public static class MenuMusic
{
    public static Load_Settings Add(Entity host)
    {
        var music = host.AddComponent<AudioSource>(a => { a.Clip = GameSounds.MusicLoop; a.Loop = true; a.SpatialBlend = 0f; });
        return host.AddComponent<Load_Settings>(l => l.music = music);
    }
}
