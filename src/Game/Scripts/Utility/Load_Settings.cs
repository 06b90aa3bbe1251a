using Engine;

namespace Ostrova;

/// <summary>Applies the stored music volume, place-marker flag and reflection mode when a scene starts.</summary>
public class Load_Settings : Script
{
    public AudioSource? music;

    protected override void StartUp()
    {
        Update_MusicVolume(Prefs.GetFloat("Music"));
        var race = Scene.FindFirst<Race_Manager>();
        if (race != null) race.showLocalPosition = Prefs.GetInt("ShowLocalPosition") == 3;
        ReflectionMode.Apply(Prefs.GetInt("Reflection"));
    }

    public void Update_MusicVolume(float volume)
    {
        // a scene without music has nothing to set
        if (music != null && IsAlive(music)) music.Volume = volume;
    }
}
