/*
 * Creates the menu utility against a preference store and checks what it writes, which screen
 * sizes it asks for and how it answers keys. Most tests follow one pattern: a first creation
 * writes the defaults, the test edits some keys, World.Reset clears the world while the store
 * stays, and a second creation shows how stored values are treated. A "FirstRun" value of 3 means
 * the defaults are already written, so edits survive only while that mark stands. SizeRequests
 * collects the resolution calls and is cleared when only the second creation matters.
 */
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine;
using Ostrova;
using TestSupport;
using Xunit;

namespace Game.Tests.Menus;

/// <summary>The menu utility's creation: game speed, frame-rate cap, the first-run block and the resolution step.</summary>
public class FirstRunTests : MenuTest
{
    /// <summary>
    /// The 20 keys in the order they are first written, whole numbers and floats mixed. A new
    /// first-run key must be added at its place here, and the count of 21 used in two tests must
    /// grow with it.
    /// </summary>
    static readonly string[] BlockOrder =
    {
        "OriginalX", "OriginalY", "ResQuality", "Difficulty Level", "ControlType", "accelSensibility", "SteeringWheelSens",
        "CarColor0", "Music", "ShowPositionUI", "Car0", "Level0", "Award_Level_0", "Award_Level_1", "Award_Level_2",
        "Award_Level_3", "TotalScores", "Dynamic Camera", "Show FPS", "FirstRun",
    };

    [Fact]
    public void A_first_start_on_a_1080_by_2340_screen_writes_the_block_in_order_and_sets_756_by_1638_full_screen()
    {
        using var folder = new TempFolder("first-run");
        Prefs.Open(folder.Path);
        // Starts away from 1, so the later check proves that creation resets the time scale.
        Clock.TimeScale = 0.25f;
        CreateUtility();
        // The JSON file is read further down, so the store has to be saved first.
        Prefs.Save();

        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(60, App.FrameRateCap);
        Assert.Equal(60, Prefs.GetInt("Target FPS"));
        Assert.Equal(1080, Prefs.GetInt("OriginalX"));
        Assert.Equal(2340, Prefs.GetInt("OriginalY"));
        Assert.Equal(1, Prefs.GetInt("ResQuality"));
        Assert.Equal(100f, Prefs.GetFloat("accelSensibility"));
        Assert.Equal(250f, Prefs.GetFloat("SteeringWheelSens"));
        Assert.Equal(0.7f, Prefs.GetFloat("Music"));
        Assert.Equal(3, Prefs.GetInt("ShowPositionUI"));
        Assert.Equal(3, Prefs.GetInt("Car0"));
        Assert.Equal(3, Prefs.GetInt("Level0"));
        for (int i = 0; i < 4; i++) Assert.Equal(3, Prefs.GetInt("Award_Level_" + i));
        Assert.Equal(1400, Prefs.GetInt("TotalScores"));
        Assert.Equal(3, Prefs.GetInt("Dynamic Camera"));
        Assert.Equal(0, Prefs.GetInt("Show FPS"));
        Assert.Equal(3, Prefs.GetInt("FirstRun"));
        // Step 1 is 70 % of the native size: 1080 x 0.7 = 756 and 2340 x 0.7 = 1638. The list
        // comparison also proves that only one request was made.
        Assert.Equal(new[] { (756, 1638, true) }, SizeRequests);

        // the file keeps the order the keys were first written in: "Target FPS", then the block, "FirstRun" last
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.Path, Prefs.FileName)));
        // Flattens each kind of value in the file into one list. The count of 21 below (20 block
        // keys and "Target FPS") thereby shows that no further key was written under some other
        // kind.
        var names = doc.RootElement.EnumerateObject().SelectMany(kind => kind.Value.EnumerateObject()).Select(p => p.Name).ToList();
        var ints = doc.RootElement.GetProperty("ints").EnumerateObject().Select(p => p.Name).ToList();
        var floats = doc.RootElement.GetProperty("floats").EnumerateObject().Select(p => p.Name).ToList();
        // Each kind has its own object in the file, so the expected order is split the same way:
        // "Music" holds 0.7 and is looked for among the floats, and what is left must be the ints.
        // This also covers keys whose values are not checked above, such as "ControlType".
        Assert.Equal(new[] { "Target FPS" }.Concat(BlockOrder.Where(k => !floats.Contains(k))), ints);
        Assert.Equal(BlockOrder.Where(floats.Contains), floats);
        Assert.Equal(21, names.Count);
    }

    [Fact]
    public void A_second_creation_rewrites_only_the_frame_rate_and_keeps_the_points_earned_meanwhile()
    {
        CreateUtility();
        Prefs.SetInt("TotalScores", 4400);
        Prefs.SetInt("Car2", 3);
        string before = Snapshot();
        World.Reset();
        CreateUtility(u => u.targetFPS = 30);
        // The expected text is the old snapshot with one entry swapped, so a change to another key
        // in the snapshot fails the test.
        Assert.Equal(before.Replace("Target FPS=60", "Target FPS=30"), Snapshot());
        Assert.Equal(30, App.FrameRateCap);
        Assert.Equal(4400, Prefs.GetInt("TotalScores"));
    }

    [Fact]
    public void Any_first_run_mark_other_than_3_resets_the_listed_keys_and_keeps_other_purchases()
    {
        CreateUtility();
        Prefs.SetInt("TotalScores", 9000);
        Prefs.SetInt("Car2", 3);
        Prefs.SetInt("Level3", 3);
        // Zero differs from the 3 that the block writes, so reading 3 afterwards proves the key
        // was written again.
        Prefs.SetInt("Award_Level_1", 0);
        Prefs.SetInt("Car0", 0);
        Prefs.SetInt("FirstRun", 2);
        World.Reset();
        CreateUtility();
        Assert.Equal(1400, Prefs.GetInt("TotalScores"));
        Assert.Equal(3, Prefs.GetInt("Car0"));
        Assert.Equal(3, Prefs.GetInt("Award_Level_1"));
        // "Car2" and "Level3" are not in the block, which is why they outlive the reset.
        Assert.Equal(3, Prefs.GetInt("Car2"));
        Assert.Equal(3, Prefs.GetInt("Level3"));
        Assert.Equal(3, Prefs.GetInt("FirstRun"));
    }

    /// <summary>
    /// Steps 0, 1 and 2 give 50 %, 70 % and 100 % of 1080 by 2340. A width of -1 marks the rows
    /// where no request is expected; steps 3 and 4 do have a size in the next theory, yet creation
    /// does not apply them.
    /// </summary>
    [Theory]
    [InlineData(0, 540, 1170)]
    [InlineData(1, 756, 1638)]
    [InlineData(2, 1080, 2340)]
    [InlineData(3, -1, -1)]
    [InlineData(4, -1, -1)]
    [InlineData(9, -1, -1)]
    public void Creation_applies_stored_steps_0_to_2_and_leaves_the_resolution_alone_otherwise(int step, int w, int h)
    {
        CreateUtility();
        // Set after the first creation, because the first-run block would overwrite it with 1.
        Prefs.SetInt("ResQuality", step);
        // Drops the 756 by 1638 request made by the first creation.
        SizeRequests.Clear();
        World.Reset();
        CreateUtility();
        if (w < 0) Assert.Empty(SizeRequests);
        else Assert.Equal(new[] { (w, h, true) }, SizeRequests);
    }

    /// <summary>
    /// Step 3 is 150 % of the native size (1080 x 1.5 = 1620), while step 4 gives 3840 by 2160,
    /// which is no single multiple of it. Steps just outside 0 to 4 return false.
    /// </summary>
    [Theory]
    [InlineData(0, 540, 1170)]
    [InlineData(1, 756, 1638)]
    [InlineData(2, 1080, 2340)]
    [InlineData(3, 1620, 3510)]
    [InlineData(4, 3840, 2160)]
    public void The_resolution_steps_size_the_screen_from_the_stored_native_size(int step, int w, int h)
    {
        Prefs.SetInt("OriginalX", 1080);
        Prefs.SetInt("OriginalY", 2340);
        Assert.True(ResolutionStep.SizeOf(step, out int rw, out int rh));
        Assert.Equal((w, h), (rw, rh));
        Assert.False(ResolutionStep.SizeOf(5, out _, out _));
        Assert.False(ResolutionStep.SizeOf(-1, out _, out _));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1080, 2340)]
    public void A_hand_edited_native_size_skips_the_step_with_a_warning_and_keeps_the_window(int x, int y)
    {
        // Leaves "ResQuality" at 1 and the first-run mark at 3, so the bad size set next is not
        // overwritten and the warning names step 1. The second row shows that one bad side is
        // enough.
        CreateUtility();
        Prefs.SetInt("OriginalX", x);
        Prefs.SetInt("OriginalY", y);
        SizeRequests.Clear();
        World.Reset();
        CreateUtility();
        Assert.Empty(SizeRequests);
        Assert.Equal(1, Count(LogLevel.Warning, "Resolution step 1 skipped"));
    }

    [Fact]
    public void Escape_flips_the_exit_panel()
    {
        var panel = World.Build(() => new Entity("Exit Menu"));
        panel.SetActive(false);
        CreateUtility(u => u.exitMenu = panel);
        PressKey(Key.Escape);
        Assert.True(panel.IsActive);
        PressKey(Key.Escape);
        Assert.False(panel.IsActive);
    }

    [Fact]
    public void The_H_key_clears_the_store_only_with_developer_keys_and_the_next_menu_writes_the_block_again()
    {
        CreateUtility();
        Prefs.SetInt("TotalScores", 5000);
        Prefs.SetInt("Car3", 3);
        Prefs.SetInt("Reflection", 2);
        PressKey(Key.H);
        // The same key press has no effect until DebugKeys is set below.
        Assert.Equal(5000, Prefs.GetInt("TotalScores"));

        App.DebugKeys = true;
        PressKey(Key.H);
        // HasKey tells a removed key from one that holds zero.
        Assert.False(Prefs.HasKey("TotalScores"));
        Assert.Equal(1, Count(LogLevel.Info, "cleared"));

        World.Reset();
        CreateUtility();
        Assert.Equal(1400, Prefs.GetInt("TotalScores"));
        Assert.False(Prefs.HasKey("Car3"));
        Assert.False(Prefs.HasKey("Reflection"));
        // The 20 block keys and "Target FPS" are back, and no other key listed in AllKeys has
        // returned.
        Assert.Equal(21, AllKeys.Count(k => Prefs.HasKey(k.key)));
    }
}
