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
        var disabled = MakeProbe("off", p => p.enabled = false);
        var hidden = MakeProbe("hidden");
        hidden.gameObject.SetActive(false);

        var all = EngineObject.FindObjectsOfType<Probe>();
        Assert.Equal(new[] { enabled, disabled }, all);
        Assert.Same(enabled, EngineObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Templates_are_never_found_and_their_prototype_is_read_only()
    {
        int builds = 0;
        var template = new Template("car", () =>
        {
            builds++;
            var go = new GameObject("Car") { tag = "Racer" };
            go.AddComponent<Probe>(p => p.id = "proto");
            return go;
        });
        Assert.Equal("proto", template.GetPrototypeComponent<Probe>()!.id);
        Assert.True(template.prototype.isPrototype);
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        Assert.Null(GameObject.FindWithTag("Racer"));
        Assert.Empty(Probe.Journal); // never awoken
        Frame();
        Assert.Empty(Probe.Journal); // never started

        var made = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "proto:Awake", "proto:OnEnable" }, Take());
        Assert.Same(made, GameObject.FindWithTag("Racer"));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.transform.position);
        Assert.Equal(2, builds); // the prototype once, the instance once
        _ = template.prototype;
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Lookups_by_name_tag_and_hierarchy()
    {
        var root = new GameObject("Root") { tag = "Player" };
        var mid = new GameObject("Mid", root.transform);
        var leaf = new GameObject("Leaf", mid.transform);
        var p1 = mid.AddComponent<Probe>();
        var p2 = leaf.AddComponent<Probe>();
        leaf.SetActive(false);

        Assert.Same(root, GameObject.Find("Root"));
        Assert.Null(GameObject.Find("Leaf")); // inactive
        Assert.Same(root, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Same(p1, root.GetComponentInChildren<Probe>());
        Assert.Equal(new[] { p1 }, root.GetComponentsInChildren<Probe>());
        Assert.Equal(new[] { p1, p2 }, root.GetComponentsInChildren<Probe>(true));
        Assert.Same(p1, leaf.GetComponentInParent<Probe>());
        Assert.Same(root.transform, leaf.transform.root);
    }
}

public class SceneTests : WorldTest
{
    static int _builtA, _builtB;

    public SceneTests()
    {
        _builtA = _builtB = 0;
        Scenes.Register("A", () => { _builtA++; MakeProbe("inA"); });
        Scenes.Register("B", () => { _builtB++; MakeProbe("inB"); });
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame()
    {
        Scenes.LoadNow("A");
        Assert.Equal("A", Scenes.ActiveName);
        Frame();
        Take();
        var persistent = MakeProbe("keeper");
        EngineObject.DontDestroyOnLoad(persistent.gameObject);

        bool sawBDuringFrame = true;
        MakeProbe("watch", p => p.onUpdate = _ => sawBDuringFrame = GameObject.Find("inB") != null);
        Scenes.Load("B");
        Frame();
        Assert.False(sawBDuringFrame);
        Assert.Equal("B", Scenes.ActiveName);
        Assert.Null(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        Assert.True(EngineObject.IsAlive(persistent)); // kept across the load
        Assert.Contains("inA:OnDestroy", Probe.Journal);
        Assert.DoesNotContain("keeper:OnDestroy", Probe.Journal);
    }

    [Fact]
    public void A_second_async_request_while_one_is_pending_is_ignored()
    {
        Scenes.LoadNow("A");
        var op = Scenes.LoadAsync("B");
        var second = Scenes.LoadAsync("A");
        Assert.Same(op, second);
        Assert.False(op!.isDone);
        Frame();
        Assert.True(op.isDone);
        Assert.Equal("B", Scenes.ActiveName);
        Assert.Equal(1, _builtB);
        Assert.Equal(1, _builtA);
        Frame();
        Assert.Equal("B", Scenes.ActiveName);
    }

    [Fact]
    public void Reload_rebuilds_the_active_scene_and_unknown_names_are_refused()
    {
        Scenes.LoadNow("A");
        Scenes.Reload();
        Frame();
        Assert.Equal(2, _builtA);
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());

        int errors = Log.ErrorCount;
        Scenes.Load("Nowhere");
        Frame();
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Equal("A", Scenes.ActiveName);
    }

    [Fact]
    public void Time_since_level_load_restarts_with_each_scene()
    {
        Scenes.LoadNow("A");
        for (int i = 0; i < 30; i++) Frame(0.1f);
        Assert.InRange(Time.timeSinceLevelLoad, 2.9f, 3.1f);
        Scenes.Load("B");
        Frame(0.1f);
        Frame(0.1f);
        Assert.InRange(Time.timeSinceLevelLoad, 0.09f, 0.11f);
    }
}

public class AsyncTests : WorldTest
{
    [Fact]
    public void Await_resumes_on_the_main_thread_when_the_frame_pumps()
    {
        var host = new GameObject("h").AddComponent<Plain>();
        int mainThread = System.Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        var gate = new System.Threading.Tasks.TaskCompletionSource();
        async System.Threading.Tasks.Task Work()
        {
            await System.Threading.Tasks.Task.Run(() => gate.Task.Wait());
            seen.Add(System.Environment.CurrentManagedThreadId);
        }
        // start the work from inside a frame so it captures the main-thread context
        MakeProbe("starter", p => p.onStart = _ => Work().Forget());
        Frame();
        gate.SetResult();
        for (int i = 0; i < 100 && seen.Count == 0; i++)
        {
            System.Threading.Thread.Sleep(5);
            Frame();
        }
        Assert.Equal(new[] { mainThread }, seen);
    }

    [Fact]
    public void A_failing_fire_and_forget_task_is_logged_not_fatal()
    {
        int errors = Log.ErrorCount;
        async System.Threading.Tasks.Task Fail()
        {
            await System.Threading.Tasks.Task.Yield();
            throw new System.InvalidOperationException("lost request");
        }
        MakeProbe("starter", p => p.onStart = _ => Fail().Forget("download"));
        for (int i = 0; i < 50 && Log.ErrorCount == errors; i++)
        {
            System.Threading.Thread.Sleep(2);
            Frame();
        }
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void An_exception_in_an_async_void_handler_is_logged_by_the_pump()
    {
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
