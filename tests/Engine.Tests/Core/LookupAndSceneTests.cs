using System.Collections.Generic;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class LookupTests : WorldTest
{
    [Fact]
    public void Find_all_of_type_includes_disabled_components_on_active_objects_only()
    {
        var enabled = MakeProbe("on");
        var disabled = MakeProbe("off", p => p.Enabled = false);
        var hidden = MakeProbe("hidden");
        hidden.Entity.SetActive(false);

        var all = Scene.FindAll<Probe>();
        Assert.Equal(new[] { enabled, disabled }, all);
        Assert.Same(enabled, Scene.FindFirst<Probe>());
    }

    [Fact]
    public void Templates_are_never_found_and_their_prototype_is_read_only()
    {
        int builds = 0;
        var template = new Template("car", () =>
        {
            builds++;
            var go = new Entity("Car") { Tag = "Racer" };
            go.AddComponent<Probe>(p => p.id = "proto");
            return go;
        });
        Assert.Equal("proto", template.GetPrototypeComponent<Probe>()!.id);
        Assert.True(template.Prototype.IsPrototype);
        Assert.Null(Scene.FindFirst<Probe>());
        Assert.Null(Scene.FindTagged("Racer"));
        Assert.Empty(Probe.Journal); // never awoken
        Frame();
        Assert.Empty(Probe.Journal); // never started

        var made = template.Spawn(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "proto:Created", "proto:WhenEnabled" }, Take());
        Assert.Same(made, Scene.FindTagged("Racer"));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
        Assert.Equal(2, builds); // the prototype once, the instance once
        _ = template.Prototype;
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Lookups_by_name_tag_and_hierarchy()
    {
        var root = new Entity("Root") { Tag = "Player" };
        var mid = new Entity("Mid", root.Transform);
        var leaf = new Entity("Leaf", mid.Transform);
        var p1 = mid.AddComponent<Probe>();
        var p2 = leaf.AddComponent<Probe>();
        leaf.SetActive(false);

        Assert.Same(root, Scene.FindNamed("Root"));
        Assert.Null(Scene.FindNamed("Leaf")); // inactive
        Assert.Same(root, Scene.FindTagged("Player"));
        Assert.Single(Scene.FindAllTagged("Player"));
        Assert.Same(p1, root.GetComponentInDescendants<Probe>());
        Assert.Equal(new[] { p1 }, root.GetComponentsInDescendants<Probe>());
        Assert.Equal(new[] { p1, p2 }, root.GetComponentsInDescendants<Probe>(true));
        Assert.Same(p1, leaf.GetComponentInAncestors<Probe>());
        Assert.Same(root.Transform, leaf.Transform.Root);
    }
}

public class SceneTests : WorldTest
{
    static int _builtA, _builtB;

    public SceneTests()
    {
        _builtA = _builtB = 0;
        Scene.Register("A", () => { _builtA++; MakeProbe("inA"); });
        Scene.Register("B", () => { _builtB++; MakeProbe("inB"); });
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame()
    {
        Scene.LoadNow("A");
        Assert.Equal("A", Scene.ActiveName);
        Frame();
        Take();
        var persistent = MakeProbe("keeper");
        EngineObject.KeepAcrossScenes(persistent.Entity);

        bool sawBDuringFrame = true;
        MakeProbe("watch", p => p.onEveryFrame = _ => sawBDuringFrame = Scene.FindNamed("inB") != null);
        Scene.Load("B");
        Frame();
        Assert.False(sawBDuringFrame);
        Assert.Equal("B", Scene.ActiveName);
        Assert.Null(Scene.FindNamed("inA"));
        Assert.NotNull(Scene.FindNamed("inB"));
        Assert.True(EngineObject.IsAlive(persistent)); // kept across the load
        Assert.Contains("inA:Destroyed", Probe.Journal);
        Assert.DoesNotContain("keeper:Destroyed", Probe.Journal);
    }

    [Fact]
    public void A_second_async_request_while_one_is_pending_is_ignored()
    {
        Scene.LoadNow("A");
        var op = Scene.LoadAsync("B");
        var second = Scene.LoadAsync("A");
        Assert.Same(op, second);
        Assert.False(op!.IsDone);
        Frame();
        Assert.True(op.IsDone);
        Assert.Equal("B", Scene.ActiveName);
        Assert.Equal(1, _builtB);
        Assert.Equal(1, _builtA);
        Frame();
        Assert.Equal("B", Scene.ActiveName);
    }

    [Fact]
    public void Reload_rebuilds_the_active_scene_and_unknown_names_are_refused()
    {
        Scene.LoadNow("A");
        Scene.Reload();
        Frame();
        Assert.Equal(2, _builtA);
        Assert.Single(Scene.FindAll<Probe>());

        ExpectError("'Nowhere' is not registered");
        int errors = Log.ErrorCount;
        Scene.Load("Nowhere");
        Frame();
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Equal("A", Scene.ActiveName);
    }

    [Fact]
    public void Time_since_level_load_restarts_with_each_scene()
    {
        Scene.LoadNow("A");
        for (int i = 0; i < 30; i++) Frame(0.1f);
        Assert.InRange(Clock.SceneTime, 2.9f, 3.1f);
        Scene.Load("B");
        Frame(0.1f);
        Frame(0.1f);
        Assert.InRange(Clock.SceneTime, 0.09f, 0.11f);
    }
}

public class AsyncTests : WorldTest
{
    [Fact]
    public void Await_resumes_on_the_main_thread_when_the_frame_pumps()
    {
        var host = new Entity("h").AddComponent<Plain>();
        int mainThread = System.Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        // completed on a worker thread, which would run the continuation inline were there no main-thread context
        var done = new System.Threading.Tasks.TaskCompletionSource();
        async System.Threading.Tasks.Task Work()
        {
            await done.Task;
            seen.Add(System.Environment.CurrentManagedThreadId);
        }
        // start the work from inside a frame so it captures the main-thread context
        MakeProbe("starter", p => p.onStart = _ => Work().Forget());
        Frame();
        var worker = new System.Threading.Thread(() => done.SetResult());
        worker.Start();
        worker.Join();
        Assert.Empty(seen);
        Frame();
        Assert.Equal(new[] { mainThread }, seen);
    }

    [Fact]
    public void A_failing_fire_and_forget_task_is_logged_not_fatal()
    {
        ExpectError("Exception in download: System.InvalidOperationException: lost request");
        int errors = Log.ErrorCount;
        async System.Threading.Tasks.Task Fail()
        {
            await System.Threading.Tasks.Task.Yield();
            throw new System.InvalidOperationException("lost request");
        }
        // the yield resumes in the same frame's pump, where the task fails and its failure is logged
        MakeProbe("starter", p => p.onStart = _ => Fail().Forget("download"));
        Frame();
        Assert.Equal(errors + 1, Log.ErrorCount);
        Frame();
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void An_exception_in_an_async_void_handler_is_logged_by_the_pump()
    {
        ExpectError("Exception in asynchronous work: System.InvalidOperationException: handler failed");
        int errors = Log.ErrorCount;
        async void Handler()
        {
            await System.Threading.Tasks.Task.Yield();
            throw new System.InvalidOperationException("handler failed");
        }
        MakeProbe("starter", p => p.onStart = _ => Handler());
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(errors + 1, Log.ErrorCount);
    }
}
