/*
 * Exercises the settings screen as the game builds it, from stored keys to controls and back. Open
 * creates the camera, optionally the music with its scene settings, and the panel, then runs the
 * frame in which the controls take their stored values, so a test must fill Prefs before calling
 * it. Afterwards SetValueAndNotify and SetIsOnAndNotify play the part of the user, and tests look
 * at the keys, the labels and the live objects. Settings differ in when they are saved: sliders
 * and the control and resolution lists at once, toggles at the end of the frame, the reflection
 * mode when the screen closes.
 */
using Content.Menus;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Menus;

/// <summary>The settings screen: silent set-up, the handlers, the toggles' end-of-frame saves.</summary>
public class SettingsMenuTests : MenuTest
{
    Camera _camera = null!;
    /// <summary>
    /// Assigned by Open only when it is asked for a loader; otherwise it stays null.
    /// </summary>
    AudioSource _music = null!;

    /// <summary>The game's own settings screen on a canvas, with a tagged camera and a scene-settings object.</summary>
    SettingsMenu Open(bool withLoader = true)
    {
        var menu = World.Build(() =>
        {
            var cam = new Entity("Main Camera") { Tag = "MainCamera" };
            _camera = cam.AddComponent<Camera>();
            if (withLoader) _music = MenuMusic.Add(new Entity("Music")).music!;
            return SettingsPanel.Build(MenuKit.Canvas("Canvas"));
        });
        // The entity above the menu component is the one that opens the screen; the frame after it
        // lets the set-up finish.
        menu.Entity.Transform.Parent!.Entity.SetActive(true);
        Frame();
        return menu;
    }

    /// <summary>
    /// Numbers that the controls can show without clamping. Show FPS is 7, neither the on value 3
    /// nor 0, so a screen that wrote its toggle back while opening would change the snapshot.
    /// </summary>
    static void StoreSettings()
    {
        Prefs.SetFloat("accelSensibility", 150f);
        Prefs.SetFloat("SteeringWheelSens", 400f);
        Prefs.SetFloat("Music", 0.4f);
        Prefs.SetInt("ControlType", 2);
        Prefs.SetInt("Reflection", 1);
        Prefs.SetInt("ResQuality", 3);
        Prefs.SetInt("ShowLocalPosition", 3);
        Prefs.SetInt("Dynamic Camera", 0);
        Prefs.SetInt("ShowPositionUI", 3);
        Prefs.SetInt("Show FPS", 7);
        Prefs.SetInt("OriginalX", 1080);
        Prefs.SetInt("OriginalY", 2340);
    }

    [Fact]
    public void Opening_the_screen_shows_every_stored_setting_and_changes_no_key_no_resolution_and_no_rendering_path()
    {
        StoreSettings();
        string before = Snapshot();
        // no scene settings here: they would apply the stored reflection mode themselves
        var m = Open(withLoader: false);

        // Filling the controls must not run their change handlers. If it did, the stored step 3
        // would leave an entry in SizeRequests and the stored reflection mode 1 would turn the
        // camera deferred.
        Assert.Equal(before, Snapshot());
        Assert.Empty(SizeRequests);
        Assert.Equal(RenderingPath.Forward, _camera.RenderingPath);
        Assert.Equal(150f, m.AccelSensibility!.Value);
        Assert.Equal("150", m.AccelSensibilityInfo!.Text);
        Assert.Equal(400f, m.SteerWheelSensibility!.Value);
        Assert.Equal("400", m.SteerWheelInfo!.Text);
        Assert.Equal(0.4f, m.musicVolume!.Value);
        Assert.Equal(2, m.controlType!.Value);
        Assert.Equal(1, m.reflection!.Value);
        Assert.Equal(3, m.resolution!.Value);
        Assert.True(m.localPosition!.IsOn);
        Assert.False(m.dynamicCamera!.IsOn);
        Assert.True(m.positionUI!.IsOn);
        Assert.False(m.fpsCounter!.IsOn); // 7 is not 3
    }

    [Fact]
    public void A_hand_edited_store_opens_as_the_nearest_valid_settings_without_writing_anything()
    {
        Prefs.SetFloat("accelSensibility", 1e30f);
        Prefs.SetFloat("Music", -4f);
        Prefs.SetInt("ControlType", -3);
        Prefs.SetInt("Reflection", 99);
        Prefs.SetInt("ResQuality", int.MinValue);
        string before = Snapshot();
        var m = Open();
        // Limits apply to what the controls show and not to the store: reflection 99 appears as 2
        // and control type -3 as 0, while both keys keep their numbers.
        Assert.Equal(before, Snapshot());
        Assert.Equal(m.AccelSensibility!.MaxValue, m.AccelSensibility.Value);
        Assert.Equal(0f, m.musicVolume!.Value);
        Assert.Equal(0, m.controlType!.Value);
        Assert.Equal(2, m.reflection!.Value);
        Assert.Equal(0, m.resolution!.Value);
    }

    [Fact]
    public void Slider_changes_write_their_keys_and_show_the_value_and_the_music_follows_at_once()
    {
        var m = Open();
        m.AccelSensibility!.SetValueAndNotify(120f);
        m.SteerWheelSensibility!.SetValueAndNotify(250f);
        m.musicVolume!.SetValueAndNotify(0.7f);
        Assert.Equal(120f, Prefs.GetFloat("accelSensibility"));
        Assert.Equal("120", m.AccelSensibilityInfo!.Text);
        Assert.Equal(250f, Prefs.GetFloat("SteeringWheelSens"));
        Assert.Equal("250", m.SteerWheelInfo!.Text);
        Assert.Equal(0.7f, Prefs.GetFloat("Music"));
        Assert.Equal("0.7", m.musicVolumeInfo!.Text);
        // The slider reaches the playing source through the scene's Load_Settings object, which is
        // why this test needs the loader.
        Assert.Equal(0.7f, _music.Volume);
    }

    [Fact]
    public void Without_scene_settings_the_music_slider_still_stores_and_warns_once()
    {
        var m = Open(withLoader: false);
        // With nothing to pass the volume on to, the handler still has to store it and must not
        // throw.
        m.musicVolume!.SetValueAndNotify(0.3f);
        Assert.Equal(0.3f, Prefs.GetFloat("Music"));
        Assert.Equal(1, Count(LogLevel.Warning, "no Load_Settings"));
    }

    [Fact]
    public void The_control_list_stores_only_the_three_schemes()
    {
        var m = Open();
        m.controlType!.SetValueAndNotify(1);
        Assert.Equal(1, Prefs.GetInt("ControlType"));
        // A fourth entry makes index 3 valid for the list itself, so the refusal must come from
        // the handler's own check and not from the control clamping the value. The key keeps the 1
        // from before.
        m.controlType.AddOptions(new System.Collections.Generic.List<string> { "Fourth" });
        m.controlType.SetValueAndNotify(3);
        Assert.Equal(1, Prefs.GetInt("ControlType"));
    }

    [Fact]
    public void The_resolution_list_stores_the_step_and_applies_it_at_once()
    {
        Prefs.SetInt("OriginalX", 1080);
        Prefs.SetInt("OriginalY", 2340);
        var m = Open();
        m.resolution!.SetValueAndNotify(3);
        Assert.Equal(3, Prefs.GetInt("ResQuality"));
        m.resolution.SetValueAndNotify(4);
        // Step 3 is one and a half times the stored original size: 1080 x 1.5 = 1620 and 2340 x
        // 1.5 = 3510. Step 4 is a fixed 3840 x 2160 whatever the original was. Each change makes
        // exactly one full-screen request.
        Assert.Equal(new[] { (1620, 3510, true), (3840, 2160, true) }, SizeRequests);
    }

    [Fact]
    public void A_reflection_choice_switches_the_camera_now_and_is_stored_only_by_closing_the_screen()
    {
        var m = Open();
        m.reflection!.SetValueAndNotify(1);
        Assert.Equal(RenderingPath.Deferred, _camera.RenderingPath);
        // Still absent after a live change; Close_Save later writes the value the list has at that
        // moment, here 2 after going through 1 and 0.
        Assert.False(Prefs.HasKey("Reflection"));
        m.reflection.SetValueAndNotify(0);
        Assert.Equal(RenderingPath.Forward, _camera.RenderingPath);
        m.reflection.SetValueAndNotify(2);
        m.Close_Save();
        Assert.Equal(2, Prefs.GetInt("Reflection"));
    }

    /// <summary>
    /// Pairs a field of SettingsMenu with the key it saves to. With nameof, renaming a field
    /// without updating this table breaks the build.
    /// </summary>
    public static readonly TheoryData<string, string> Toggles = new()
    {
        { nameof(SettingsMenu.localPosition), "ShowLocalPosition" },
        { nameof(SettingsMenu.dynamicCamera), "Dynamic Camera" },
        { nameof(SettingsMenu.positionUI), "ShowPositionUI" },
        { nameof(SettingsMenu.fpsCounter), "Show FPS" },
    };

    /// <summary>
    /// GetField finds public fields only, so turning one of these toggles into a property would
    /// return null here.
    /// </summary>
    static Toggle ToggleOf(SettingsMenu m, string field) => (Toggle)typeof(SettingsMenu).GetField(field)!.GetValue(m)!;

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_toggle_writes_its_key_at_the_end_of_the_frame_with_the_state_it_has_then(string field, string key)
    {
        // Written first so that the check right after the click reads a real 0 and proves the save
        // has not happened yet.
        Prefs.SetInt(key, 0);
        var m = Open();
        var toggle = ToggleOf(m, field);
        toggle.SetIsOnAndNotify(true);
        Assert.Equal(0, Prefs.GetInt(key));
        Frame();
        Assert.Equal(3, Prefs.GetInt(key));

        // two flips before the frame ends: both saves write the final state
        toggle.SetIsOnAndNotify(false);
        // The two notifying flips queue two saves, and the plain IsOn assignment after them queues
        // none. Both saves read the toggle when the frame ends and write 0; had they kept the
        // state from the click, the second would have written 3.
        toggle.SetIsOnAndNotify(true);
        toggle.IsOn = false;
        Frame();
        Assert.Equal(0, Prefs.GetInt(key));
    }
}
