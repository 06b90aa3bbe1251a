/*
 * Checks the pause panel through the static values it changes, Clock.TimeScale and
 * AudioListener.Volume, and through the scene that is active afterwards. Three tests load a small
 * registered scene, set raceIsStarted by hand in place of a real release and then call Pause. The
 * race speed is 1.5 there, so going back to the race's own speed can be told apart from going back
 * to 1.
 */
using Content;
using Content.Menus;
using Engine;
using Game.Tests.Race;
using Ostrova;
using Xunit;

namespace Game.Tests.Menus;

/// <summary>The race's pause panel: pausing only after the release, and resume, restart and exit restoring speed and sound.</summary>
public class PauseMenuTests : MenuTest
{
    const string SceneName = "Pause Test Race";

    /// <summary>A race director at 1.5 times normal speed (idle: no cars to start) and the game's pause panel.</summary>
    static Pause_Menu LoadRaceScene()
    {
        GameContent.RegisterAll();
        Scene.Register(SceneName, () =>
        {
            // Disabled, the manager runs no race and only holds the speed that the panel has to
            // restore.
            new Entity("Race Manager").AddComponent<Race_Manager>(m => { m.timeScale = 1.5f; m.Enabled = false; });
            PausePanel.Build();
        });
        Scene.LoadNow(SceneName);
        Clock.TimeScale = 1.5f;
        return Scene.FindFirst<Pause_Menu>()!;
    }

    [Fact]
    public void Pausing_before_the_release_does_nothing_and_the_countdown_goes_on()
    {
        // Three frames in, the countdown is still running and nothing has set raceIsStarted, so
        // Pause must leave both speed and volume alone.
        var race = MiniRace.Build(timeScale: 1.5f);
        Frames(3);
        race.pause.Pause();
        Assert.Equal(1.5f, Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Pause_freezes_and_mutes_and_resume_brings_back_the_races_speed_and_full_sound()
    {
        var pause = LoadRaceScene();
        var panel = pause.pauseMenu!;
        Frame();
        Assert.False(panel.IsActive);
        pause.raceIsStarted = true;
        pause.Pause();
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(panel.IsActive);

        // the panel's resume button, clicked while the game stands still
        var resume = Scene.FindNamed("Resume Button")!.GetComponent<Button>()!;
        // Time scale is still 0 and no frame runs in between, so resuming cannot depend on game
        // time moving on.
        resume.Clicked.Invoke();
        Assert.Equal(1.5f, Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(panel.IsActive);
    }

    [Fact]
    public void Restart_restores_speed_and_sound_before_the_race_scene_loads_again()
    {
        var pause = LoadRaceScene();
        pause.raceIsStarted = true;
        pause.Pause();
        pause.Restart();
        // Checked before the frame that brings the new scene: both values are static and outlive
        // the scene, so a leftover 0 would freeze and mute the restarted race.
        Assert.Equal(1.5f, Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal("Loading...", pause.Loading!.Text);
        Frame();
        Assert.Equal(SceneName, Scene.ActiveName);
        var fresh = Scene.FindFirst<Pause_Menu>()!;
        Assert.NotSame(pause, fresh);
        Assert.False(fresh.raceIsStarted);
    }

    [Fact]
    public void Exit_leaves_for_the_garage_at_normal_sound()
    {
        var pause = LoadRaceScene();
        pause.raceIsStarted = true;
        pause.Pause();
        // The target is a plain scene name and has to equal the one the garage is registered
        // under, which LoadRaceScene does through RegisterAll.
        Assert.Equal("Garage", pause.GarageScene);
        pause.Exit();
        Assert.Equal(1f, AudioListener.Volume);
        Frame();
        Assert.Equal("Garage", Scene.ActiveName);
        Assert.NotNull(Scene.FindFirst<LevelSelect>());
    }

    [Fact]
    public void Without_a_race_director_resume_runs_the_game_at_normal_speed()
    {
        // Only the panel is built here, so there is no manager to take a speed from and resume
        // falls back to 1.
        var pause = World.Build(PausePanel.Build);
        pause.raceIsStarted = true;
        pause.Pause();
        pause.Resume();
        Assert.Equal(1f, Clock.TimeScale);
    }
}
