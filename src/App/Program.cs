using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Content;
using Engine;

namespace Racing;

public static class Program
{
    const float FixedFrame = 1f / InputReplay.FixedFrameRate;

    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Racing: {e.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(AppOptions.Usage); return 0; }
        try { options.CheckOutputPaths(); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Racing: {e.Message}");
            return 2;
        }

        string dataDir = options.DataDir ?? DefaultDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(Path.Combine(dataDir, "racing.log"));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Racing: cannot use data folder {AppOptions.Quote(dataDir)}: {AppOptions.Quote(e.Message)}");
            return 2;
        }

        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Exception(e.Exception.GetBaseException(), "unobserved background task");
            e.SetObserved();
        };
        try { return Run(options, dataDir); }
        catch (Exception e)
        {
            Log.Exception(e, "the game");
            return 1;
        }
        finally { Log.CloseFile(); }
    }

    static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Racing");
    }

    static int Run(AppOptions o, string dataDir)
    {
        World.Reset();
        if (o.Seed is int seed)
        {
            GameRandom.Seed(seed);
            Util.TeamRandom.Seed(seed); // the team pictures too, so a seeded run shows the same liveries
        }
        App.DataFolder = dataDir;
        App.DebugKeys = o.DebugKeys;
        Prefs.Open(dataDir);
        GameContent.RegisterAll();
        TeamTexturesSetup.Url = o.TeamsUrl;
        if (o.Cars is int cars) RaceScene.CarCount = cars;

        foreach (var effect in o.Effects)
        {
            if (!EffectStack.IsKnownEffect(effect))
            {
                Console.Error.WriteLine($"Racing: there is no post-processing effect {AppOptions.Quote(effect)}");
                return 2;
            }
            EffectStack.SwitchOn(effect);
            Log.Info($"Effect {effect} is switched on in every profile");
        }

        string scene = o.Scene ?? GameContent.FirstScene;
        if (!Scene.Exists(scene))
        {
            Console.Error.WriteLine($"Racing: there is no scene {AppOptions.Quote(scene)}. Scenes: {string.Join(", ", Scene.Names)}");
            return 2;
        }

        InputReplay? replay = null;
        if (o.InputPath != null)
        {
            try { replay = InputReplay.Load(o.InputPath); }
            catch (FormatException e)
            {
                // the message quotes the bad line safely already
                Console.Error.WriteLine($"Racing: cannot read input file {AppOptions.Quote(o.InputPath)}: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Racing: cannot read input file {AppOptions.Quote(o.InputPath)}: {AppOptions.Quote(e.Message)}");
                return 2;
            }
            replay.FixedStep = o.FixedDt;
        }

        AppWindow? window = null;
        if (!o.Headless)
        {
            try { window = AppWindow.Create("Racing", o.Width, o.Height, o.Fullscreen); }
            catch (PlatformNotSupportedException e)
            {
                Console.Error.WriteLine($"Racing: {e.Message}");
                Console.Error.WriteLine("Try --headless to run without a window.");
                return 3;
            }
            GraphicsContext.Gl = window.Gl;
            try { Graphics.SetDevice(new GlGraphicsDevice(window.Gl, window.PixelWidth, window.PixelHeight)); }
            catch (PlatformNotSupportedException e)
            {
                window.Dispose();
                Console.Error.WriteLine($"Racing: {e.Message}");
                return 3;
            }
            AudioDevice.Open(); // no sound card: the game runs silent
            Log.Info($"OpenGL {window.GlVersion}, {window.PixelWidth}x{window.PixelHeight}");
            // a CPU rasteriser pays for every pixel it shades, so it draws the scene smaller unless told otherwise
            bool software = Graphics.Device.Capabilities.Software;
            Graphics.RenderScale = o.RenderScale ?? (software ? AppOptions.SoftwareRenderScale : 1f);
            if (Graphics.RenderScale < 1f)
                Log.Info($"Drawing the scene at {Graphics.RenderScale:0.##} of the window size{(software && o.RenderScale == null ? " (software rasteriser; --render-scale 1 for full size)" : "")}");
            Graphics.RenderingPathOverride = o.RenderingPath;
            if (o.RenderingPath is { } path) Log.Info($"Every camera draws with the {path.ToString().ToLowerInvariant()} path");
            Display.Width = window.PixelWidth;
            Display.Height = window.PixelHeight;
            Display.FullScreen = o.Fullscreen;
            (Display.NativeWidth, Display.NativeHeight) = window.DisplaySize;
            float baseScale = Graphics.RenderScale;
            bool sizeNoted = false;
            Display.SizeRequested += (w, h, fs) =>
            {
                if (o.SizeGiven)
                {
                    // the command line decides the window for this run
                    if (!sizeNoted) Log.Info($"Resolution {w}x{h} not applied: the window size was given on the command line");
                    sizeNoted = true;
                    return;
                }
                ApplyResolution(window, w, h, fs, baseScale, o.RenderScale != null);
            };
        }
        else
        {
            Display.Width = o.Width;
            Display.Height = o.Height;
            Display.NativeWidth = o.Width;
            Display.NativeHeight = o.Height;
            Graphics.SetDevice(new NullGraphicsDevice(o.Width, o.Height));
        }

        bool quit = false;
        App.QuitRequested += () => quit = true;
        var stats = o.StatsPath != null || o.FrameTimesPath != null ? new FrameStats(o.StatsSkip) : null;
        if (o.Autopilot) World.SceneLoaded += _ => Autopilot.TakeOver();
        var passTimes = o.PassTimesPath != null && window != null ? new PassTimeTable(PassTimes.Names.Count, o.StatsSkip) : null;
        PassTimes.Enabled = passTimes != null;

        try
        {
            Scene.LoadNow(scene);
            var clock = Stopwatch.StartNew();
            double last = 0, nextFrameAt = 0;
            int frame = 0;
            while (!quit && (o.Frames < 0 || frame < o.Frames))
            {
                stats?.FrameStarting();
                double frameStart = clock.Elapsed.TotalSeconds;
                float dt = o.FixedDt ? FixedFrame : (float)(frameStart - last);
                last = frameStart;
                if (frame == 0 && !o.FixedDt) dt = FixedFrame;

                if (window != null)
                {
                    window.PumpEvents();
                    if (window.CloseRequested) break;
                    Display.Width = window.PixelWidth;
                    Display.Height = window.PixelHeight;
                    Graphics.Device.SetWindowSize(window.PixelWidth, window.PixelHeight);
                }
                replay?.NextFrame(dt, Display.Height);

                World.Tick(dt);
                frame++;

                bool lastFrame = quit || (o.Frames >= 0 && frame >= o.Frames);
                if (window != null)
                {
                    if (lastFrame && o.ScreenshotPath != null) SaveScreenshot(o.ScreenshotPath);
                    foreach (var (at, path) in o.TimedScreenshots)
                        if (o.FixedDt ? frame == FrameOf(at) : frameStart < at && clock.Elapsed.TotalSeconds >= at)
                            SaveScreenshot(path);
                    window.Swap();
                }
                stats?.Add((clock.Elapsed.TotalSeconds - frameStart) * 1000.0);
                passTimes?.Collect();

                // frame-rate cap (not in headless runs, which are for tests and tools)
                int cap = App.FrameRateCap;
                if (cap > 0 && window != null)
                {
                    double period = 1.0 / cap;
                    nextFrameAt = Math.Max(nextFrameAt + period, frameStart);
                    double wait = nextFrameAt - clock.Elapsed.TotalSeconds;
                    if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
            }
            World.Quit();
        }
        finally
        {
            if (stats != null) WriteStats(stats, o);
            if (passTimes != null) WritePassTimes(passTimes, o.PassTimesPath!);
            AudioDevice.Close();
            Graphics.ReleaseDevice();
            window?.Dispose();
        }
        Log.Info($"Finished after {Clock.FrameCount} frames");
        return 0;
    }

    static void SaveScreenshot(string path)
    {
        var px = Graphics.ReadScreenPixels(out int w, out int h);
        Screenshot.SavePng(path, px, w, h);
        Log.Info($"Screenshot written to {path} ({w}x{h})");
    }

    // the frame a moment names with --fixed-dt, counted as the input file counts it (the first frame is 1)
    static long FrameOf(float seconds) => (long)Math.Round(seconds * (double)InputReplay.FixedFrameRate, MidpointRounding.AwayFromZero);

    /// <summary>
    /// A resolution request from the game. Full screen takes the display as it is (no mode switch) and draws the
    /// 3D scene at the requested size, scaled up to the display; a size beyond the display is drawn at the
    /// display's own. A windowed request resizes the window. An explicit --render-scale is kept.
    /// </summary>
    static void ApplyResolution(AppWindow window, int w, int h, bool fullscreen, float baseScale, bool scaleGiven)
    {
        if (!fullscreen)
        {
            window.Resize(w, h, false);
            Graphics.RenderScale = baseScale;
        }
        else
        {
            window.Resize(w, h, true);
            float scale = Math.Min(w / (float)Math.Max(1, window.PixelWidth), h / (float)Math.Max(1, window.PixelHeight));
            // a --render-scale of the command line still decides how finely the scene is drawn
            if (!scaleGiven) Graphics.RenderScale = Math.Min(1f, scale);
            Log.Info($"Full screen {window.PixelWidth}x{window.PixelHeight}, the scene drawn at {w}x{h} (render scale {Graphics.RenderScale:0.##})");
        }
        Display.Width = window.PixelWidth;
        Display.Height = window.PixelHeight;
    }

    static void WritePassTimes(PassTimeTable table, string path)
    {
        try { table.Write(path, PassTimes.Names); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write the pass times to {AppOptions.Quote(path)}: {AppOptions.Quote(e.Message)}\n{table.ToText(PassTimes.Names)}");
        }
    }

    static void WriteStats(FrameStats stats, AppOptions o)
    {
        if (o.Autopilot || o.StatsSkip > 0) Console.WriteLine(stats.Summary());
        if (o.FrameTimesPath != null)
        {
            try { stats.WriteFrameTimes(o.FrameTimesPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot write the frame times to {AppOptions.Quote(o.FrameTimesPath)}: {AppOptions.Quote(e.Message)}");
            }
        }
        if (o.StatsPath is not string path) return;
        try { stats.Write(path, RunStats.Values); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the path was checked at start; if it fails now the figures still reach the log
            Log.Error($"cannot write the frame statistics to {AppOptions.Quote(path)}: {AppOptions.Quote(e.Message)}\n{stats.ToJson(RunStats.Values)}");
            throw;
        }
    }
}
