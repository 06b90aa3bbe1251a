/*
 * Base class that isolates menu tests from the engine's static state. xUnit creates a new instance
 * for each test, so the constructor and Dispose enclose every test: the first saves the Display
 * values, sets a 1080 x 2340 native screen and starts recording size requests, the second undoes
 * this before RaceTest cleans up. Derived tests read SizeRequests and compare Snapshot results to
 * prove what was or was not changed.
 */
using System.Collections.Generic;
using System.Linq;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Menus;

/// <summary>A fresh world and store per test, a fake native screen, and the window requests the game made.</summary>
public abstract class MenuTest : RaceTest
{
    protected readonly List<(int w, int h, bool full)> SizeRequests = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added; a second,
    /// identical lambda would not match.
    /// </summary>
    readonly System.Action<int, int, bool> _onSize;
    readonly (int, int, int, int, bool) _display;

    protected MenuTest()
    {
        _display = (Display.Width, Display.Height, Display.NativeWidth, Display.NativeHeight, Display.FullScreen);
        Display.NativeWidth = 1080;
        Display.NativeHeight = 2340;
        _onSize = (w, h, f) => SizeRequests.Add((w, h, f));
        Display.SizeRequested += _onSize;
        App.DebugKeys = false;
    }

    public override void Dispose()
    {
        Display.SizeRequested -= _onSize;
        (Display.Width, Display.Height, Display.NativeWidth, Display.NativeHeight, Display.FullScreen) = _display;
        // Unlike the display values, these two go back to fixed values and not to what they held
        // before the test.
        App.DebugKeys = false;
        App.FrameRateCap = -1;
        base.Dispose();
    }

    /// <summary>Every key the game stores, with its type: the whole store as a comparable snapshot.</summary>
    protected static readonly (string key, bool isFloat)[] AllKeys = new[]
    {
        ("FirstRun", false), ("Target FPS", false), ("OriginalX", false), ("OriginalY", false), ("ResQuality", false),
        ("Difficulty Level", false), ("ControlType", false), ("accelSensibility", true), ("SteeringWheelSens", true),
        ("Music", true), ("Reflection", false), ("ShowLocalPosition", false), ("ShowPositionUI", false),
        ("Dynamic Camera", false), ("Show FPS", false), ("TotalScores", false), ("LevelID", false), ("CarID", false),
        ("Level0", false), ("Level1", false), ("Level2", false), ("Level3", false),
        ("Car0", false), ("Car1", false), ("Car2", false), ("Car3", false), ("CarColor0", false),
        ("Award_Level_0", false), ("Award_Level_1", false), ("Award_Level_2", false), ("Award_Level_3", false),
    }.ToArray();

    /// <summary>
    /// A key that was never written shows as "-", so writing a default value still changes the
    /// text, as in "Music=0.4; Reflection=-". A key missing from AllKeys goes unnoticed, and its
    /// type flag must match the way the game stores it.
    /// </summary>
    protected static string Snapshot() => string.Join("; ", AllKeys.Select(k =>
        k.key + "=" + (Prefs.HasKey(k.key) ? (k.isFloat ? Prefs.GetFloat(k.key).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : Prefs.GetInt(k.key).ToString(System.Globalization.CultureInfo.InvariantCulture)) : "-")));

    /// <summary>
    /// The component type is inferred from the delegate, which is why a do-nothing action replaces
    /// a null one.
    /// </summary>
    protected static Ostrova.MainUtility CreateUtility(System.Action<Ostrova.MainUtility>? configure = null) =>
        World.Build(() => new Entity("Menu").AddComponent(configure ?? (_ => { })));
}
