using System;
using System.Globalization;

namespace App;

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
    public bool Help;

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
        """;

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int NextInt(int min)
            {
                string v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--width": o.Width = NextInt(1); break;
                case "--height": o.Height = NextInt(1); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--scene": o.Scene = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--frames": o.Frames = NextInt(0); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--headless": o.Headless = true; break;
                case "--seed": o.Seed = NextInt(int.MinValue); break;
                case "--fixed-dt": o.FixedDt = true; break;
                case "--input": o.InputPath = Next(); break;
                case "--stats": o.StatsPath = Next(); break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        if (o.Headless && o.ScreenshotPath != null)
            throw new ArgumentException("--screenshot needs a window; it cannot be combined with --headless");
        return o;
    }
}
