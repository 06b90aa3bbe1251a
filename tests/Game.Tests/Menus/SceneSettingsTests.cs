/*
 * Covers the components that read Prefs when a scene starts and then set up music, place markers,
 * reflections, shadow, fog and the frame-rate readout. The tests share one order: write the keys,
 * build the objects, run at least one frame if the component needs it, then look at the result.
 * For the on/off keys 3 means on, and the other values tried, such as 0, 1 and 2, mean off.
 * Warnings are counted as well, because a scene that lacks a camera or volume must still start.
 */
using Content.Menus;
using Engine;
using Game.Tests.Race;
using Ostrova;
using Xunit;

namespace Game.Tests.Menus;

/// <summary>What a starting scene takes from the store: music, place markers, reflection mode, shadow, readout.</summary>
public class SceneSettingsTests : MenuTest
{
    /// <summary>
    /// The value 1 is the telling case: a plain non-zero test would take it for on, but only 3
    /// shows the markers.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void A_race_starts_with_the_stored_music_volume_and_place_marker_flag(int stored, bool shown)
    {
        Prefs.SetFloat("Music", 0.35f);
        Prefs.SetInt("ShowLocalPosition", stored);
        var race = MiniRace.Build();
        var loader = World.Build(() => MenuMusic.Add(new Entity("Music")));
        Frame();
        Assert.Equal(0.35f, loader.music!.Volume);
        Assert.Equal(shown, race.manager.showLocalPosition);
    }

    /// <summary>
    /// There is no volume in this scene. Modes 1 and 2 each want an effect from it and warn once;
    /// mode 0 needs none, and mode 5 is rejected before anything is touched, so the camera keeps
    /// its deferred path without a warning.
    /// </summary>
    [Theory]
    [InlineData(0, RenderingPath.Forward, 0)]
    [InlineData(1, RenderingPath.Deferred, 1)]
    [InlineData(2, RenderingPath.Deferred, 1)]
    [InlineData(5, RenderingPath.Deferred, 0)]
    public void The_stored_reflection_mode_sets_the_main_cameras_path_and_warns_once_for_the_missing_effects(int mode, RenderingPath path, int warnings)
    {
        Prefs.SetInt("Reflection", mode);
        var camera = World.Build(() =>
        {
            // Created ahead of the camera, so the camera has to be looked up when the component
            // starts and not when it is added.
            new Entity("Scene Settings").AddComponent<Load_Settings>();
            var cam = new Entity("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.RenderingPath = RenderingPath.Deferred; // a mode outside the table leaves it as authored
            return cam;
        });
        Frame();
        Assert.Equal(path, camera.RenderingPath);
        Assert.Equal(warnings, Count(LogLevel.Warning, "no post-processing volume"));
    }

    [Fact]
    public void A_scene_without_a_main_camera_starts_with_one_warning_and_nothing_thrown()
    {
        Prefs.SetInt("Reflection", 1);
        World.Build(() => new Entity("Scene Settings").AddComponent<Load_Settings>());
        Frame();
        // A second frame shows that the warning is not repeated every frame.
        Frame();
        Assert.Equal(1, Count(LogLevel.Warning, "no camera tagged \"MainCamera\""));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    public void The_projected_shadow_goes_away_only_with_the_stochastic_reflections(int mode, bool active)
    {
        Prefs.SetInt("Reflection", mode);
        // The entity is returned because the component switches off its whole entity, not just
        // itself.
        var shadow = World.Build(() => new Entity("Blob Shadow").AddComponent<ShadowProjector_Settings>().Entity);
        Frame();
        Assert.Equal(active, shadow.IsActive);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    [InlineData(2, false)]
    public void The_camera_fog_stays_on_only_with_the_place_markers(int? stored, bool on)
    {
        // A null case leaves the key unwritten, which must count as off just like a stored 0.
        if (stored is int v) Prefs.SetInt("ShowLocalPosition", v);
        var fog = World.Build(() =>
        {
            var cam = new Entity("Main Camera") { Tag = "MainCamera" };
            var f = cam.AddComponent<CameraFog>();
            cam.AddComponent<CameraFog_Settings>();
            return f;
        });
        Frames(2);
        // Only the fog component is switched; its entity carries the main camera and has to stay
        // active.
        Assert.Equal(on, fog.Enabled);
    }

    [Fact]
    public void Every_race_camera_rig_carries_the_fog_rule()
    {
        global::Content.GameContent.RegisterAll();
        // ShowLocalPosition is not stored here, so the rule wants no fog, and it must already be
        // off when LoadNow returns because no frame follows.
        Scene.LoadNow("Track1");
        var cam = Scene.FindTagged("MainCamera")!;
        Assert.NotNull(cam.GetComponent<CameraFog_Settings>());
        Assert.False(cam.GetComponent<CameraFog>()!.Enabled);
    }

    [Fact]
    public void The_readout_is_hidden_and_idle_unless_switched_on()
    {
        // 1 is not the on value 3, so the panel is hidden and the component disabled, and three
        // frames leave its text empty.
        Prefs.SetInt("Show FPS", 1);
        var fps = World.Build(FpsReadout.Build);
        Frames(3);
        Assert.False(fps.panel!.IsActive);
        Assert.False(fps.Enabled);
        Assert.Equal("", fps.text!.Text);
    }

    [Fact]
    public void The_readout_follows_the_last_frame_exactly_at_first_then_smooths_and_truncates()
    {
        Prefs.SetInt("Show FPS", 3);
        var fps = World.Build(FpsReadout.Build);
        Frame(1f / 50f);
        Assert.True(fps.panel!.IsActive);
        Assert.Equal("50 fps", fps.text!.Text);
        RunUntil(0.2f, 1f / 50f);
        // past the first 0.1 s a much faster frame moves the reading only part of the way
        Frame(1f / 100f);
        // The fast frame alone would read 100, a gap of 50. The smoothed value may close only 0.4
        // to 1 of that, and the text cuts the fraction off to show 50.
        Assert.InRange(fps.smoothFps, 50.4f, 51f);
        Assert.Equal("50 fps", fps.text.Text);

        // With a smoothing speed of 0 the reading stays at 59.95 during the frame. Cutting the
        // fraction gives 59, where rounding would give 60.
        fps.smoothFps = 59.95f;
        fps.SmoothSpeed = 0f;
        Frame(1f / 60f);
        Assert.Equal("59 fps", fps.text.Text);
    }

    [Fact]
    public void A_frame_of_no_real_length_leaves_the_reading_as_it_was()
    {
        Prefs.SetInt("Show FPS", 3);
        var fps = World.Build(FpsReadout.Build);
        Frame(1f / 40f);
        // Dividing by a frame length of 0 would give infinity, and once that reached the smoothed
        // value it would not recover. The frame is skipped and the 40 from before stays.
        Frame(0f);
        Assert.Equal(40f, fps.fps, 3);
        Assert.True(float.IsFinite(fps.smoothFps));
        Assert.Equal("40 fps", fps.text!.Text);
    }
}
