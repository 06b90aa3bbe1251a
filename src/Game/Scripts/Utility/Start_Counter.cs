using System.Collections;
using Engine;

namespace Ostrova;

/// <summary>The four-step countdown before the release; its waits are stretched by the race's game speed.</summary>
public class Start_Counter : Script
{
    public Entity? counter_0, counter_1, counter_2, counter_3;
    public AudioSource? counterAudio;
    public float timeScale;

    /// <summary>Bound in the scene; the race director starts the countdown through it too.</summary>
    public void StartCounter() => RunSequence(StartRaceCounter());

    public IEnumerator StartRaceCounter()
    {
        var own = GetComponent<AudioSource>();
        if (own != null) counterAudio = own;

        Show(counter_0);
        counterAudio?.Play();
        yield return Wait.Seconds(timeScale);

        Show(counter_1);
        counterAudio?.Play();
        yield return Wait.Seconds(timeScale);

        Show(counter_2);
        counterAudio?.Play();
        yield return Wait.Seconds(timeScale);

        Show(counter_3);
        if (counterAudio != null)
        {
            counterAudio.Pitch = 1.23f;
            counterAudio.Play();
        }
        yield return Wait.Seconds(timeScale * 1.5f);

        Show(null);
        var race = Scene.FindFirst<Race_Manager>();
        bool markers = race != null && race.showLocalPosition;
        foreach (var cp in Scene.FindAll<Car_Position>()) cp.displayPosition = markers;
        var firstAudio = Scene.FindFirst<LumoCarAudio>();
        yield return Wait.Seconds(firstAudio != null ? firstAudio.startSkidDuration : 2.3f);

        foreach (var audio in Scene.FindAll<LumoCarAudio>()) audio.raceIsStarted = true;
        Entity.SetActive(false);
    }

    void Show(Entity? only)
    {
        counter_0?.SetActive(only == counter_0);
        counter_1?.SetActive(only == counter_1);
        counter_2?.SetActive(only == counter_2);
        counter_3?.SetActive(only == counter_3);
    }
}
