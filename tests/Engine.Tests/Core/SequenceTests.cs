using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class SequenceTests : WorldTest
{
    readonly List<string> _trace = new();

    IEnumerator Steps(object? wait, int count = 3)
    {
        try
        {
            for (int i = 0; i < count; i++)
            {
                _trace.Add($"step{i}@{Clock.FrameCount}");
                yield return wait;
            }
            _trace.Add($"end@{Clock.FrameCount}");
        }
        finally { _trace.Add("finally"); }
    }

    static Plain Host() => new Entity("host").AddComponent<Plain>();

    [Fact]
    public void First_segment_runs_synchronously_inside_start_coroutine()
    {
        var host = Host();
        host.RunSequence(Steps(null));
        Assert.Equal(new[] { "step0@0" }, _trace);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0f)]
    public void A_wait_shorter_than_a_frame_resumes_next_frame_once_per_frame(float seconds)
    {
        var host = Host();
        host.RunSequence(Steps(Wait.Seconds(seconds)));
        Frame(1f / 60f);
        Frame(1f / 60f);
        Assert.Equal(new[] { "step0@0", "step1@1", "step2@2" }, _trace);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_end_of_frame_and_realtime_waits_go_on()
    {
        var host = Host();
        var scaled = new List<int>();
        var eof = new List<int>();
        var real = new List<int>();
        IEnumerator Scaled() { yield return Wait.Seconds(0.05f); scaled.Add(Clock.FrameCount); }
        IEnumerator Eof() { while (true) { yield return Wait.FrameEnd; eof.Add(Clock.FrameCount); } }
        IEnumerator Real() { yield return Wait.RealSeconds(0.05f); real.Add(Clock.FrameCount); }
        Clock.TimeScale = 0;
        host.RunSequence(Scaled());
        host.RunSequence(Eof());
        host.RunSequence(Real());
        for (int i = 0; i < 10; i++) Frame(1f / 60f);
        Assert.Empty(scaled);
        Assert.Equal(10, eof.Count);
        Assert.Equal(new[] { 3 }, real); // 3 frames of 1/60 s pass 0.05 s

        Clock.TimeScale = 1;
        for (int i = 0; i < 4; i++) Frame(1f / 60f);
        Assert.Equal(new[] { 13 }, scaled);
    }

    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame_after_updates()
    {
        var host = Host();
        var order = new List<string>();
        MakeProbe("p", p => p.onEveryFrame = _ => order.Add($"update@{Clock.FrameCount}"));
        IEnumerator Eof()
        {
            yield return null;
            yield return Wait.FrameEnd;
            order.Add($"eof@{Clock.FrameCount}");
        }
        host.RunSequence(Eof());
        Frame();
        Assert.Equal(new[] { "update@1", "eof@1" }, order);
    }

    [Fact]
    public void Stop_disposes_so_finally_runs_and_the_body_never_resumes()
    {
        var host = Host();
        var handle = host.RunSequence(Steps(null, 10));
        Frame();
        host.StopSequence(handle);
        Assert.Equal(new[] { "step0@0", "step1@1", "finally" }, _trace);
        Frame();
        Frame();
        Assert.Equal(3, _trace.Count);
        Assert.True(handle.IsFinished);
    }

    [Fact]
    public void Stop_all_ends_every_sequence_of_the_behaviour()
    {
        var host = Host();
        host.RunSequence(Steps(null, 10));
        host.RunSequence(Steps(null, 10));
        host.StopAllSequences();
        Frame();
        Assert.Equal(new[] { "step0@0", "step0@0", "finally", "finally" }, _trace);
    }

    [Fact]
    public void Deactivating_the_host_ends_it_disabling_the_component_does_not()
    {
        var a = Host();
        var b = Host();
        var ta = new List<int>();
        var tb = new List<int>();
        IEnumerator Count(List<int> into) { while (true) { into.Add(Clock.FrameCount); yield return null; } }
        a.RunSequence(Count(ta));
        b.RunSequence(Count(tb));
        Frame();
        a.Enabled = false;
        b.Entity.SetActive(false);
        Frame();
        Frame();
        b.Entity.SetActive(true); // coming back does not revive it
        Frame();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ta);
        Assert.Equal(new[] { 0, 1 }, tb);
    }

    [Fact]
    public void A_sequence_that_deactivates_its_own_object_ends_cleanly_and_others_go_on()
    {
        var host = Host();
        var other = Host();
        var log = new List<string>();
        IEnumerator SelfStop()
        {
            try
            {
                yield return null;
                host.Entity.SetActive(false);
                log.Add("after deactivate");
                yield return null;
                log.Add("never");
            }
            finally { log.Add("finally"); }
        }
        host.RunSequence(SelfStop());
        other.RunSequence(Steps(null, 3));
        Frame(); Frame(); Frame(); Frame();
        Assert.Equal(new[] { "after deactivate", "finally" }, log);
        Assert.Contains("end@3", _trace);
    }

    [Fact]
    public void Destroying_the_host_ends_the_sequence()
    {
        var host = Host();
        host.RunSequence(Steps(null, 10));
        EngineObject.Destroy(host.Entity);
        Frame();
        Frame();
        Assert.Equal(new[] { "step0@0", "finally" }, _trace);
    }

    [Fact]
    public void Waits_for_a_task_and_for_another_sequence_and_nested_iterators()
    {
        var host = Host();
        var tcs = new TaskCompletionSource<int>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator WaitTask() { yield return tcs.Task; log.Add($"task {tcs.Task.Result}"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            var other = host.RunSequence(WaitTask());
            yield return other;
            log.Add("after other");
        }
        host.RunSequence(Outer());
        Frame();
        Frame();
        Frame();
        Assert.Equal(new[] { "inner", "inner done", "after inner" }, log);
        tcs.SetResult(7);
        Frame();
        Frame();
        Assert.Equal(new[] { "inner", "inner done", "after inner", "task 7", "after other" }, log);
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_and_ends_only_that_sequence()
    {
        var host = Host();
        ExpectError("System.InvalidOperationException: bad");
        int errors = Log.ErrorCount;
        IEnumerator Bad() { yield return null; throw new System.InvalidOperationException("bad"); }
        host.RunSequence(Bad());
        host.RunSequence(Steps(null, 3));
        Frame(); Frame(); Frame();
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Contains("end@3", _trace);
    }

    public class Caller : Script
    {
        public readonly List<float> calls = new();
        void Ping() => calls.Add(Clock.GameTime);
    }

    [Fact]
    public void Invoke_and_invoke_repeating_call_by_name_in_scaled_time_until_cancelled()
    {
        var c = new Entity("c").AddComponent<Caller>();
        c.CallLater("Ping", 0.1f);
        for (int i = 0; i < 12; i++) Frame(1f / 60f);
        Assert.Single(c.calls);
        Assert.InRange(c.calls[0], 0.1f, 0.1f + 1f / 60f + 1e-4f);

        c.calls.Clear();
        c.CallRepeating("Ping", 0f, 0.5f);
        for (int i = 0; i < 60; i++) Frame(1f / 60f);
        Assert.Equal(2, c.calls.Count); // at 0 and 0.5 s; the third is due at 1.0 s
        Clock.TimeScale = 0;
        for (int i = 0; i < 120; i++) Frame(1f / 60f);
        Assert.Equal(2, c.calls.Count);
        Clock.TimeScale = 1;
        c.CancelCalls();
        for (int i = 0; i < 120; i++) Frame(1f / 60f);
        Assert.Equal(2, c.calls.Count);
        Assert.False(c.HasPendingCalls("Ping"));
    }

    [Fact]
    public void Invoking_a_missing_method_logs_an_error()
    {
        var c = new Entity("c").AddComponent<Caller>();
        ExpectError("no method 'NoSuchMethod'");
        int errors = Log.ErrorCount;
        c.CallLater("NoSuchMethod", 0);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Frame();
    }
}
