using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class InputReplayTests : WorldTest
{
    [Fact]
    public void Replayed_events_reach_the_game_as_per_frame_edges()
    {
        var replay = InputReplay.Parse(new[]
        {
            "# start the race, then throttle",
            "0.05 F down",
            "0.05 F up",
            "0.1 UpArrow down",
            "0.1 mouse 100 50 down",
            "0.2 UpArrow up",
            "0.2 mouse 100 50 up",
        });
        var seen = new List<string>();
        float elapsed = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            elapsed += 1f / 60f;
            replay.Feed(elapsed, 720);
            Frame(1f / 60f);
            if (Input.WasPressed(Key.F)) seen.Add($"F down @{frame}");
            if (Input.WasReleased(Key.F)) seen.Add($"F up @{frame}");
            if (Input.WasPressed(Key.UpArrow)) seen.Add($"Up down @{frame}");
            if (Input.WasReleased(Key.UpArrow)) seen.Add($"Up up @{frame}");
            if (Input.WasMousePressed(0)) seen.Add($"click @{frame} {Input.MousePosition.X},{Input.MousePosition.Y}");
        }
        Assert.Equal(new[] { "F down @2", "F up @2", "Up down @5", "click @5 100,670", "Up up @11" }, seen);
        Assert.True(replay.Finished);
    }

    /// <summary>Runs fixed-step frames until the replay's F press is seen; returns that frame's number.</summary>
    static int FixedStepFrameOfPress(string time, int lastFrame)
    {
        var replay = InputReplay.Parse(new[] { $"{time} F down", $"{time} F up" });
        replay.FixedStep = true;
        for (int i = 0; i < lastFrame; i++)
        {
            replay.NextFrame(1f / 60f, 720);
            World.Tick(1f / 60f);
            if (Input.WasPressed(Key.F)) return Clock.FrameCount;
        }
        return -1;
    }

    [Theory]
    [InlineData("0", 1)]
    [InlineData("0.05", 3)]
    [InlineData("1", 60)]
    [InlineData("0.025", 2)] // 1.5 frames: halves go up
    [InlineData("0.0249", 1)]
    [InlineData("3600", 216000)] // a float sum of frame times is 168 frames late here
    public void With_a_fixed_step_an_event_fires_on_the_frame_its_time_names(string time, int frame)
    {
        Assert.Equal(frame, FixedStepFrameOfPress(time, frame + 5));
    }

    [Fact]
    public void A_hitch_does_not_run_real_time_replay_ahead_of_the_game()
    {
        // the start panel waits on the game's clock, which takes at most a third of a second from a long frame
        var replay = InputReplay.Parse(new[] { "1.0 F down", "1.0 F up" });
        var frames = new List<float> { 1f / 60f, 2f };
        for (int i = 0; i < 120; i++) frames.Add(1f / 60f);
        float gameTimeAtPress = -1;
        foreach (var dt in frames)
        {
            replay.NextFrame(dt, 720);
            Frame(dt);
            if (Input.WasPressed(Key.F)) { gameTimeAtPress = Clock.GameTime; break; }
        }
        // 1/60 + 1/3 after the hitch, then 39 more frames reach 1.0 s of game time
        Assert.InRange(gameTimeAtPress, 0.999f, 1.0f + 1f / 60f);
    }

    [Theory]
    [InlineData("x F down")]
    [InlineData("1 NoKey down")]
    [InlineData("1 None down")]
    [InlineData("1 W,A down")]
    [InlineData("1 UpArrow,Mouse2 down")]
    [InlineData("1 26 down")]
    [InlineData("1 F sideways")]
    [InlineData("1 F down now")]
    [InlineData("1 mouse 10 down")]
    [InlineData("1 mouse NaN 10 down")]
    [InlineData("1 mouse 10 -Infinity down")]
    [InlineData("1 mouse 1e39 10 down")]
    [InlineData("-1 F down")]
    [InlineData("NaN F down")]
    [InlineData("1e999 F down")]
    [InlineData("1,5 F down")]
    [InlineData("1\u00a0F down")]
    public void Malformed_lines_are_refused(string line)
    {
        var e = Assert.Throws<FormatException>(() => InputReplay.Parse(new[] { line }));
        Assert.Contains("line 1", e.Message);
    }

    [Fact]
    public void The_formats_own_variations_are_accepted()
    {
        // key names and states in any case, tabs between words, Windows line ends, comments and blank lines
        var replay = InputReplay.Parse(new[] { "# comment", "", "  0\tspace\tDOWN\r", "0.0 mouse 1.5e2 20 Up" });
        replay.Feed(0, 100);
        Frame();
        Assert.True(Input.WasPressed(Key.Space));
        Assert.Equal(new System.Numerics.Vector3(150, 80, 0), Input.MousePosition);
        Assert.True(replay.Finished);
    }

    [Fact]
    public void A_bad_line_is_quoted_briefly_and_without_control_characters()
    {
        string line = "1 \u001b]0;owned\u0007F down " + new string('x', 900);
        var e = Assert.Throws<FormatException>(() => InputReplay.Parse(new[] { line }));
        Assert.DoesNotContain(e.Message, c => c < 0x20 || c == 0x7f);
        Assert.Contains("\\u001b", e.Message);
        Assert.True(e.Message.Length < 300, e.Message);
    }

    [Fact]
    public void Input_files_are_bounded_in_line_length_and_size()
    {
        var dir = Path.Combine(Path.GetTempPath(), "replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var longLine = Path.Combine(dir, "long.txt");
            File.WriteAllText(longLine, "0.5 F down\n" + new string('#', InputReplay.MaxLineLength + 1) + "\n");
            var e = Assert.Throws<FormatException>(() => InputReplay.Load(longLine));
            Assert.Contains("line 2", e.Message);
            Assert.True(e.Message.Length < 300, e.Message);

            // a device with no end and no line breaks stops at the first line's bound
            e = Assert.Throws<FormatException>(() => InputReplay.Load("/dev/zero"));
            Assert.Contains("line 1", e.Message);

            var big = Path.Combine(dir, "big.txt");
            var comment = Encoding.ASCII.GetBytes(new string('#', 1000) + "\n");
            using (var fs = File.Create(big))
                for (long n = 0; n <= InputReplay.MaxFileBytes / comment.Length; n++) fs.Write(comment);
            e = Assert.Throws<FormatException>(() => InputReplay.Load(big));
            Assert.Contains("larger than", e.Message);

            var fits = Path.Combine(dir, "fits.txt");
            File.WriteAllText(fits, new string('#', InputReplay.MaxLineLength) + "\n1 F down");
            Assert.False(InputReplay.Load(fits).Finished);
        }
        finally { Directory.Delete(dir, true); }
    }
}
