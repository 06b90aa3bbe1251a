using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.IO;
using Engine;

namespace Racing;

/// <summary>Command-line options of the game.</summary>
public sealed class AppOptions
{
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    public string? Scene;
    public string? DataDir;
    public int Frames = -1;
    public string? ScreenshotPath;
    public bool Headless;
    public int? Seed;
    public bool FixedDt;
    public string? InputPath;
    public string? StatsPath;
    /// <summary>Fraction of the window the scene is drawn at; null picks one for the device.</summary>
    public float? RenderScale;
    /// <summary>A path every camera draws with, whatever the scene or the settings ask (benchmarks and checks).</summary>
    public RenderingPath? RenderingPath;
    /// <summary>Effect settings classes switched on in every post-processing profile.</summary>
    public readonly List<string> Effects = new();
    /// <summary>The team-image directory; null serves the sample teams on a loopback port.</summary>
    public string? TeamsUrl;
    public bool Help;
    /// <summary>True when --width, --height or --fullscreen was given: the command line then decides the window
    /// size for this run, over the stored resolution step.</summary>
    public bool SizeGiven;
    /// <summary>Developer keys on (H clears the settings and progress).</summary>
    public bool DebugKeys;
    /// <summary>Extra screenshots taken during the run: the moment (as for --input) and the file.</summary>
    public readonly System.Collections.Generic.List<(float seconds, string path)> TimedScreenshots = new();
    /// <summary>Benchmark affordances: the player's car drives itself, the grid is cut down, frames are timed.</summary>
    public bool Autopilot;
    public int? Cars;
    public string? FrameTimesPath;
    /// <summary>Where to write the GPU time of each pass at exit (timer queries on while it is set).</summary>
    public string? PassTimesPath;
    public int StatsSkip;

    /// <summary>The render scale on a software rasteriser unless --render-scale says otherwise.</summary>
    public const float SoftwareRenderScale = 0.67f;

    /// <summary>Cars on a race's grid.</summary>
    public const int MaxCars = 8;

    public const string Usage = """
        Usage: Racing [options]
          --width N --height N   window size in pixels (default 1280x720)
          --fullscreen           start full screen
          --scene NAME           open this scene instead of the first one
          --data-dir DIR         folder for settings, caches and the log
          --frames N             quit after N frames
          --screenshot FILE      save the last frame as PNG
          --headless             no window, no drawing
          --seed N               seed the shared random generator
          --fixed-dt             advance time by exactly 1/60 s per frame
          --input FILE           play back timed input events
          --stats FILE           write frame-time statistics as JSON at exit
          --screenshot-at T=FILE save the frame at T seconds as PNG (may be repeated)
          --debug-keys           developer keys: H clears all settings and progress
          --teams-url URL        download the team images from this web directory instead of the built-in samples
          --render-scale S       draw the scene at S (0.25 to 1) of the window size and scale it
                                 up; default 1, or 0.67 on a software rasteriser
          --rendering-path P     every camera draws with P: forward or deferred
        Benchmark options:
          --autopilot            the player's car is driven by the computer driver
          --cars N               race with N cars (1 to 8), the player's among them
          --stats-skip N         leave the first N frames (loading, fly-in) out of the statistics
          --frame-times FILE     write each counted frame's time in ms, one a line, at exit
          --pass-times FILE      time every drawing pass on the GPU and write a table of them at exit
          --effect NAME          switch on the post-processing effect NAME (its settings class,
                                 e.g. SimpleReflections) in every profile; may be repeated
        """;

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                // a value never starts with --: "--scene --headless" is a missing name, not a scene called --headless
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int NextInt(int min)
            {
                string v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, not {Quote(v)}");
                return n;
            }
            switch (a)
            {
                case "--width": o.Width = NextInt(1); o.SizeGiven = true; break;
                case "--height": o.Height = NextInt(1); o.SizeGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; o.SizeGiven = true; break;
                case "--debug-keys": o.DebugKeys = true; break;
                case "--screenshot-at":
                {
                    string v = Next();
                    int eq = v.IndexOf('=');
                    if (eq <= 0 || eq == v.Length - 1
                        || !float.TryParse(v.AsSpan(0, eq), NumberStyles.Float, CultureInfo.InvariantCulture, out float t) || !(t >= 0 && t < 1e6f))
                        throw new ArgumentException($"--screenshot-at needs SECONDS=FILE, not {Quote(v)}");
                    o.TimedScreenshots.Add((t, v[(eq + 1)..]));
                    break;
                }
                case "--scene": o.Scene = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--frames": o.Frames = NextInt(0); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--headless": o.Headless = true; break;
                case "--seed": o.Seed = NextInt(int.MinValue); break;
                case "--fixed-dt": o.FixedDt = true; break;
                case "--input": o.InputPath = Next(); break;
                case "--stats": o.StatsPath = Next(); break;
                case "--autopilot": o.Autopilot = true; break;
                case "--cars":
                    o.Cars = NextInt(1);
                    if (o.Cars > MaxCars) throw new ArgumentException($"--cars needs a number from 1 to {MaxCars}, not {o.Cars}");
                    break;
                case "--stats-skip": o.StatsSkip = NextInt(0); break;
                case "--frame-times": o.FrameTimesPath = Next(); break;
                case "--pass-times": o.PassTimesPath = Next(); break;
                case "--render-scale":
                {
                    string v = Next();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !(f >= 0.25f && f <= 1f))
                        throw new ArgumentException($"--render-scale needs a number from 0.25 to 1, not {Quote(v)}");
                    o.RenderScale = f;
                    break;
                }
                case "--rendering-path":
                {
                    string v = Next();
                    o.RenderingPath = v switch
                    {
                        "forward" => Engine.RenderingPath.Forward,
                        "deferred" => Engine.RenderingPath.Deferred,
                        _ => throw new ArgumentException($"--rendering-path needs forward or deferred, not {Quote(v)}"),
                    };
                    break;
                }
                case "--effect":
                {
                    string v = Next();
                    if (v.Length == 0 || v.Length > 100 || !v.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                        throw new ArgumentException($"--effect needs the name of an effect settings class, not {Quote(v)}");
                    o.Effects.Add(v);
                    break;
                }
                case "--teams-url": o.TeamsUrl = Next(); break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {Quote(a)}");
            }
        }
        if (o.Headless && (o.ScreenshotPath != null || o.TimedScreenshots.Count > 0))
            throw new ArgumentException("--screenshot needs a window; it cannot be combined with --headless");
        return o;
    }

    /// <summary>Command-line text made safe for the terminal: quoted, control characters escaped, kept short.</summary>
    public static string Quote(string text) => InputReplay.Quote(text, 200);

    /// <summary>Checks before the run that the files written at its end can be written, so a run is never
    /// lost to a bad output path. Creates their folders, as writing them would.</summary>
    public void CheckOutputPaths()
    {
        if (StatsPath != null) CheckOutputPath("--stats", StatsPath);
        if (ScreenshotPath != null) CheckOutputPath("--screenshot", ScreenshotPath);
        foreach (var (_, path) in TimedScreenshots) CheckOutputPath("--screenshot-at", path);
        if (FrameTimesPath != null) CheckOutputPath("--frame-times", FrameTimesPath);
        if (PassTimesPath != null) CheckOutputPath("--pass-times", PassTimesPath);
    }

    static void CheckOutputPath(string option, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"{option} {Quote(path)} is not a file name");
        }
        if (Directory.Exists(full) || path.EndsWith('/'))
            throw new ArgumentException($"{option} {Quote(path)} is a folder; give a file name");
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            // opening for writing without truncating proves the file can be written and keeps an old one intact
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{option} {Quote(path)} cannot be written: {Quote(e.Message)}");
        }
    }
}
