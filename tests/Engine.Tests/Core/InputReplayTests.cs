using System.Numerics;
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
        var seen = new System.Collections.Generic.List<string>();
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

    [Theory]
    [InlineData("x F down")]
    [InlineData("1 NoKey down")]
    [InlineData("1 F sideways")]
    [InlineData("1 mouse 10 down")]
    [InlineData("-1 F down")]
    public void Malformed_lines_are_refused(string line)
    {
        var e = Assert.Throws<System.FormatException>(() => InputReplay.Parse(new[] { line }));
        Assert.Contains("line 1", e.Message);
    }
}
