using System.Collections.Generic;
using System.IO;
using SkiaSharp;
using TestSupport;
using Xunit;

namespace Game.Tests.Controls;

/// <summary>The game in a real X window, started with no options but a frame count, as the README's run command starts it.</summary>
public class XvfbSmokeTests
{
    [Fact]
    public void The_first_scene_runs_a_few_hundred_frames_in_a_window_with_a_picture_and_no_errors()
    {
        using var tmp = new TempFolder("smoke-xvfb");
        var dir = tmp.Path;
        var png = Path.Combine(dir, "smoke.png");
        var r = AppProcess.Run(dir, new[] { "--fixed-dt", "--frames", "300", "--screenshot", png },
            new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "dummy" }, underXvfb: true);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.DoesNotContain("[error]", r.Log);
        Assert.Contains("Finished after 300 frames", r.Log);

        using var bmp = SKBitmap.Decode(png);
        Assert.NotNull(bmp);
        Assert.Equal(1280, bmp.Width);
        Assert.Equal(720, bmp.Height);
        // not blank: many distinct colours across the frame
        var colours = new HashSet<uint>();
        for (int y = 0; y < bmp.Height; y += 8)
            for (int x = 0; x < bmp.Width; x += 8)
            {
                var c = bmp.GetPixel(x, y);
                colours.Add((uint)(c.Red >> 3) << 10 | (uint)(c.Green >> 3) << 5 | (uint)(c.Blue >> 3));
            }
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours: the frame looks blank");
    }
}
