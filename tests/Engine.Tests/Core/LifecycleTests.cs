using System;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class LifecycleTests : WorldTest
{
    [Fact]
    public void Creation_runs_awake_and_enable_inside_the_call_and_start_before_first_update()
    {
        MakeProbe("a");
        Assert.Equal(new[] { "a:Created", "a:WhenEnabled" }, Take());
        Clock.StepLength = 1f; // keep fixed steps out of this journal
        Frame();
        Assert.Equal(new[] { "a:StartUp", "a:EveryFrame", "a:AfterFrame" }, Take());
        Frame();
        Assert.Equal(new[] { "a:EveryFrame", "a:AfterFrame" }, Take());
    }

    [Fact]
    public void Fields_set_by_the_init_callback_are_visible_in_awake()
    {
        string? seen = null;
        var go = new Entity("x");
        go.AddComponent<Probe>(p => { p.id = "configured"; seen = p.id; });
        Assert.Equal("configured:Created", Probe.Journal[0]);
        Assert.Equal("configured", seen);
    }

    [Fact]
    public void Scene_build_awakes_every_object_before_any_start()
    {
        World.Build(() =>
        {
            MakeProbe("a");
            MakeProbe("b");
            Assert.Empty(Probe.Journal); // nothing runs while the scene is being built
        });
        Assert.Equal(new[] { "a:Created", "a:WhenEnabled", "b:Created", "b:WhenEnabled" }, Take());
        Clock.StepLength = 1f;
        Frame();
        Assert.Equal(new[] { "a:StartUp", "b:StartUp", "a:EveryFrame", "b:EveryFrame", "a:AfterFrame", "b:AfterFrame" }, Take());
    }

    [Fact]
    public void Objects_created_in_a_start_start_in_the_same_frame()
    {
        Clock.StepLength = 1f;
        MakeProbe("parent", p => p.onStart = _ => MakeProbe("child"));
        Take();
        Frame();
        Assert.Equal(new[]
        {
            "parent:StartUp", "child:Created", "child:WhenEnabled", "child:StartUp",
            "parent:EveryFrame", "child:EveryFrame", "parent:AfterFrame", "child:AfterFrame",
        }, Take());
    }

    [Fact]
    public void Objects_created_in_an_update_start_next_frame_before_their_first_update()
    {
        Clock.StepLength = 1f;
        bool made = false;
        MakeProbe("maker", p => p.onEveryFrame = _ => { if (!made) { made = true; MakeProbe("late"); } });
        Frame();
        Take();
        Frame();
        Assert.Equal(new[] { "late:StartUp", "maker:EveryFrame", "late:EveryFrame", "maker:AfterFrame", "late:AfterFrame" }, Take());
    }

    [Fact]
    public void Disabled_at_creation_gets_no_start_until_enabled_and_start_runs_once()
    {
        Clock.StepLength = 1f;
        var go = new Entity("d");
        var p = go.AddComponent<Probe>(x => { x.id = "d"; x.Enabled = false; });
        Assert.Equal(new[] { "d:Created" }, Take());
        Frame();
        Frame();
        Assert.Empty(Take());

        p.Enabled = true;
        Assert.Equal(new[] { "d:WhenEnabled" }, Take());
        Frame();
        Assert.Equal(new[] { "d:StartUp", "d:EveryFrame", "d:AfterFrame" }, Take());

        p.Enabled = false;
        p.Enabled = true;
        Frame();
        Assert.Equal(new[] { "d:WhenDisabled", "d:WhenEnabled", "d:EveryFrame", "d:AfterFrame" }, Take());
    }

    /// <summary>What a script does to itself in its creation hook.</summary>
    public static TheoryData<string, string[]> CreationSwitches => new()
    {
        { "disables itself", new[] { "p:Created" } },
        { "disables and re-enables itself", new[] { "p:Created", "p:WhenEnabled" } },
        { "deactivates its object", new[] { "p:Created" } },
        { "deactivates and reactivates its object", new[] { "p:Created", "p:WhenEnabled" } },
    };

    static void Switch(Probe p, string what)
    {
        switch (what)
        {
            case "disables itself": p.Enabled = false; break;
            case "disables and re-enables itself": p.Enabled = false; p.Enabled = true; break;
            case "deactivates its object": p.Entity.SetActive(false); break;
            case "deactivates and reactivates its object": p.Entity.SetActive(false); p.Entity.SetActive(true); break;
        }
    }

    /// <summary>Every disable call follows an enable call of the same script, and enable calls never repeat.</summary>
    static void AssertPaired(List<string> journal)
    {
        bool on = false;
        foreach (var line in journal)
        {
            if (line.EndsWith(":WhenEnabled")) { Assert.False(on, $"a second enable call without a disable: {string.Join(", ", journal)}"); on = true; }
            if (line.EndsWith(":WhenDisabled")) { Assert.True(on, $"a disable call without an enable: {string.Join(", ", journal)}"); on = false; }
        }
    }

    [Theory]
    [MemberData(nameof(CreationSwitches))]
    public void A_script_switched_in_its_creation_hook_gets_enable_and_disable_calls_in_pairs(string what, string[] atCreation)
    {
        Clock.StepLength = 1f;
        var journal = new List<string>();
        var p = MakeProbe("p", x => x.onCreated = self => Switch(self, what));
        journal.AddRange(Take());
        Assert.Equal(atCreation, journal);
        bool on = atCreation.Length > 1;
        Frame();
        var first = Take();
        journal.AddRange(first);
        Assert.Equal(on ? new[] { "p:StartUp", "p:EveryFrame", "p:AfterFrame" } : Array.Empty<string>(), first);

        // switched back on (where it was off), it starts and runs; off again, it gets its one disable call
        p.Enabled = true;
        p.Entity.SetActive(true);
        Frame();
        var running = Take();
        journal.AddRange(running);
        Assert.Equal(on
            ? new[] { "p:EveryFrame", "p:AfterFrame" }
            : new[] { "p:WhenEnabled", "p:StartUp", "p:EveryFrame", "p:AfterFrame" }, running);
        p.Entity.SetActive(false);
        Assert.Equal(new[] { "p:WhenDisabled" }, Take());
        journal.Add("p:WhenDisabled");
        AssertPaired(journal);
    }

    [Fact]
    public void A_script_destroyed_while_off_since_its_creation_gets_no_disable_call()
    {
        var p = MakeProbe("p", x => x.onCreated = self => self.Enabled = false);
        EngineObject.Destroy(p.Entity);
        Frame();
        Assert.Equal(new[] { "p:Created", "p:Destroyed" }, Take());
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activated_and_gets_no_callbacks()
    {
        Clock.StepLength = 1f;
        var parent = new Entity("parent");
        parent.SetActive(false);
        var child = new Entity("c", parent.Transform);
        child.AddComponent<Probe>(x => x.id = "c");
        Frame();
        Assert.Empty(Take());
        Assert.False(child.IsActiveInTree);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:Created", "c:WhenEnabled" }, Take());
        Frame();
        Assert.Equal(new[] { "c:StartUp", "c:EveryFrame", "c:AfterFrame" }, Take());

        parent.SetActive(false);
        Assert.Equal(new[] { "c:WhenDisabled" }, Take());
        Frame();
        Assert.Empty(Take());
    }

    [Fact]
    public void Fixed_updates_run_fifty_times_per_scaled_second_and_not_at_time_scale_zero()
    {
        MakeProbe("f");
        Take();
        for (int i = 0; i < 60; i++) Frame(1f / 60f);
        int fixedCount = Take().FindAll(s => s == "f:EveryStep").Count;
        // one second of frames holds exactly fifty 0.02 s steps
        Assert.Equal(50, fixedCount);

        Clock.TimeScale = 0;
        for (int i = 0; i < 30; i++) Frame(1f / 60f);
        var frozen = Take();
        Assert.DoesNotContain("f:EveryStep", frozen);
        Assert.Contains("f:EveryFrame", frozen); // frames still run
    }

    [Fact]
    public void A_long_hitch_runs_at_most_the_capped_number_of_fixed_steps()
    {
        MakeProbe("f");
        Frame(0.001f);
        Take();
        Frame(10f);
        Assert.Equal(Clock.MaxStepsPerFrame, Take().FindAll(s => s == "f:EveryStep").Count);
    }

    [Fact]
    public void Destroy_leaves_lookups_at_once_and_tears_down_at_end_of_frame_children_first()
    {
        Clock.StepLength = 1f;
        var parent = MakeProbe("parent");
        var child = new Entity("child", parent.Transform).AddComponent<Probe>(x => x.id = "child");
        parent.Entity.Tag = "T";
        Frame();
        Take();

        EngineObject.Destroy(parent.Entity);
        Assert.False(EngineObject.IsAlive(parent));
        Assert.False(EngineObject.IsAlive(child.Entity));
        Assert.Null(Scene.FindNamed("parent"));
        Assert.Null(Scene.FindTagged("T"));
        Assert.Null(Scene.FindFirst<Probe>());
        Assert.Empty(Take()); // nothing torn down yet

        Frame();
        Assert.Equal(new[] { "child:WhenDisabled", "child:Destroyed", "parent:WhenDisabled", "parent:Destroyed" }, Take());
    }

    [Fact]
    public void Destroyed_mid_frame_gets_no_further_callbacks()
    {
        Clock.StepLength = 1f;
        Probe? victim = null;
        MakeProbe("killer", p => p.onEveryFrame = _ => EngineObject.Destroy(victim!.Entity));
        victim = MakeProbe("victim");
        Frame();
        var j = Take();
        Assert.DoesNotContain("victim:EveryFrame", j);
        Assert.DoesNotContain("victim:AfterFrame", j);
        Assert.Equal(new[] { "victim:WhenDisabled", "victim:Destroyed" }, j.GetRange(j.Count - 2, 2));
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object()
    {
        var p = MakeProbe("p");
        var other = p.Entity.AddComponent<Plain>();
        EngineObject.Destroy(p);
        Frame();
        Assert.True(EngineObject.IsAlive(p.Entity));
        Assert.False(EngineObject.IsAlive(p));
        Assert.Null(p.Entity.GetComponent<Probe>());
        Assert.Same(other, p.Entity.GetComponent<Plain>());
        EngineObject.Destroy(null); // nothing does nothing
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        Clock.StepLength = 1f;
        ExpectError("Exception in Probe.EveryFrame on 'bad'");
        var lines = new List<string>();
        void Capture(LogLevel l, string m) { if (l == LogLevel.Error) lines.Add(m); }
        Log.Written += Capture;
        try
        {
            MakeProbe("bad", p => p.throwInEveryFrame = true);
            MakeProbe("good");
            Frame();
        }
        finally { Log.Written -= Capture; }
        var j = Take();
        Assert.Contains("good:EveryFrame", j);
        Assert.Contains("good:AfterFrame", j);
        Assert.Contains("bad:AfterFrame", j);
        var line = Assert.Single(lines);
        Assert.Contains("Probe.EveryFrame", line);
        Assert.Contains("'bad'", line);
        Assert.Contains("boom", line);
    }

    [Fact]
    public void Required_companion_is_added_first()
    {
        var go = new Entity("r");
        var n = go.AddComponent<NeedsPlain>();
        Assert.NotNull(go.GetComponent<Plain>());
        Assert.True(n.sawCompanion);
    }

    [Needs(typeof(Plain))]
    public class NeedsPlain : Script
    {
        public bool sawCompanion;
        protected override void Created() => sawCompanion = GetComponent<Plain>() != null;
    }
}
