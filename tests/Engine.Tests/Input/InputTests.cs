using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Devices;


public class InputTests : IDisposable
{
    const float Dt = 1f / 60f;

    public InputTests() => World.Reset();
    public void Dispose() => World.Reset();

    /// <summary>Records what a script sees every frame.</summary>
    sealed class Watcher : Script
    {
        public readonly List<string> seen = new();
        public Key key = Key.Space;
        protected override void EveryFrame()
        {
            if (Input.WasPressed(key)) seen.Add($"down@{Clock.FrameCount}");
            if (Input.WasReleased(key)) seen.Add($"up@{Clock.FrameCount}");
            if (Input.IsHeld(key)) seen.Add($"held@{Clock.FrameCount}");
        }
    }

    [Fact]
    public void A_tap_within_one_frame_gives_one_down_edge_and_one_up_edge()
    {
        var w = new Entity("w").AddComponent<Watcher>();
        World.Tick(Dt);
        int f = Clock.FrameCount + 1;
        Input.QueueKey(Key.Space, true);
        Input.QueueKey(Key.Space, false);
        World.Tick(Dt);
        World.Tick(Dt);
        Assert.Equal(new[] { $"down@{f}", $"up@{f}" }, w.seen);
    }

    [Fact]
    public void A_held_key_gives_its_edges_once_and_is_held_in_between()
    {
        var w = new Entity("w").AddComponent<Watcher>(x => x.key = Key.W);
        World.Tick(Dt);
        int f = Clock.FrameCount;
        Input.QueueKey(Key.W, true);
        World.Tick(Dt);
        World.Tick(Dt);
        Input.QueueKey(Key.W, false);
        World.Tick(Dt);
        World.Tick(Dt);
        Assert.Equal(new[] { $"down@{f + 1}", $"held@{f + 1}", $"held@{f + 2}", $"up@{f + 3}" }, w.seen);
    }

    [Theory]
    [InlineData(InputAxis.Throttle, Key.W, 1f)]
    [InlineData(InputAxis.Throttle, Key.DownArrow, -1f)]
    [InlineData(InputAxis.Steering, Key.D, 1f)]
    [InlineData(InputAxis.Steering, Key.LeftArrow, -1f)]
    public void An_axis_ramps_to_its_key_and_returns_to_zero(InputAxis axis, Key key, float sign)
    {
        Input.QueueKey(key, true);
        World.Tick(Dt);
        float first = Input.Axis(axis);
        Assert.Equal(sign, Input.RawAxis(axis));
        Assert.True(first * sign > 0 && first * sign < 0.2f, $"ramping, not a jump: {first}");
        for (int i = 0; i < 30; i++) World.Tick(Dt);
        Assert.Equal(sign, Input.Axis(axis));

        Input.QueueKey(key, false);
        World.Tick(Dt);
        float falling = Input.Axis(axis);
        Assert.True(falling * sign > 0.5f && falling * sign < 1f, $"easing back: {falling}");
        for (int i = 0; i < 30; i++) World.Tick(Dt);
        Assert.Equal(0f, Input.Axis(axis));
    }

    [Fact]
    public void Axes_ramp_on_real_time_so_a_paused_game_still_steers_its_menus()
    {
        Clock.TimeScale = 0;
        Input.QueueKey(Key.D, true);
        for (int i = 0; i < 30; i++) World.Tick(Dt);
        Assert.Equal(1f, Input.Axis(InputAxis.Steering));
    }

    [Fact]
    public void Mouse_position_and_buttons_follow_the_queued_events()
    {
        Input.QueueMouse(new Vector2(10, 20));
        Input.QueueMouse(new Vector2(30, 40), 0, true);
        World.Tick(Dt);
        Assert.Equal(new Vector3(30, 40, 0), Input.MousePosition);
        Assert.True(Input.WasMousePressed(0) && Input.IsMouseHeld(0));
        Input.QueueMouse(new Vector2(35, 40), 0, false);
        World.Tick(Dt);
        Assert.True(Input.WasMouseReleased(0));
        Assert.False(Input.IsMouseHeld(0));
    }

    [Fact]
    public void Touches_go_through_began_moved_stationary_and_ended()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        void Step() { World.Tick(Dt); var t = Input.GetTouch(0); phases.Add((t.Phase, t.Delta)); }

        Input.QueueTouch(3, new Vector2(100, 100), TouchPhase.Began);
        Step();
        Input.QueueTouch(3, new Vector2(110, 95), TouchPhase.Moved);
        Step();
        Step();
        Input.QueueTouch(3, new Vector2(110, 95), TouchPhase.Ended);
        Step();
        World.Tick(Dt);

        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(10, -5)),
            (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero),
        }, phases);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_finger_tap_within_one_frame_is_seen_beginning_then_ending()
    {
        Input.QueueTouch(5, new Vector2(40, 60), TouchPhase.Began);
        Input.QueueTouch(5, new Vector2(40, 60), TouchPhase.Ended);
        World.Tick(Dt);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        World.Tick(Dt);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        World.Tick(Dt);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_finger_down_again_in_the_frame_it_tapped_stays_down()
    {
        Input.QueueTouch(5, new Vector2(40, 60), TouchPhase.Began);
        Input.QueueTouch(5, new Vector2(40, 60), TouchPhase.Ended);
        Input.QueueTouch(5, new Vector2(42, 60), TouchPhase.Began);
        World.Tick(Dt);
        World.Tick(Dt);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void Acceleration_is_zero_on_a_desktop_and_settable_by_tests()
    {
        Assert.Equal(Vector3.Zero, Input.Acceleration);
        Input.Acceleration = new Vector3(0.3f, -1, 0);
        World.Tick(Dt);
        Assert.Equal(0.3f, Input.Acceleration.X);
        World.Reset();
        Assert.Equal(Vector3.Zero, Input.Acceleration);
    }
}
