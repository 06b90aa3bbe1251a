using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>Records contact and trigger callbacks as "who:Callback:other" with the step they came in.</summary>
public class ContactLog : Script
{
    public static readonly List<(int step, string entry)> Journal = new();
    public static readonly List<(string id, Vector3 relative, Vector3 point, Vector3 normal, int contacts)> Enters = new();
    public static int Step;
    public string id = "";
    public bool throwOnEnter;

    void Note(string what, Collider other) => Journal.Add((Step, $"{id}:{what}:{other.Name}"));

    protected override void ContactBegan(Contact c)
    {
        Note("Enter", c.Collider);
        Enters.Add((id, c.RelativeVelocity, c.PointCount > 0 ? c.GetPoint(0).Point : default,
            c.PointCount > 0 ? c.GetPoint(0).Normal : default, c.PointCount));
        if (throwOnEnter) throw new InvalidOperationException("callback failed");
    }
    protected override void ContactStays(Contact c) => Note("Stay", c.Collider);
    protected override void ContactEnded(Contact c) => Note("Exit", c.Collider);
    protected override void ZoneEntered(Collider other) => Note("TriggerEnter", other);
    protected override void ZoneStays(Collider other) => Note("TriggerStay", other);
    protected override void ZoneLeft(Collider other) => Note("TriggerExit", other);
}

public class ContactTests : PhysicsTest
{
    public ContactTests()
    {
        ContactLog.Journal.Clear();
        ContactLog.Enters.Clear();
        ContactLog.Step = 0;
    }

    static void Run(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            ContactLog.Step++;
            World.Tick(Dt);
        }
    }

    static ContactLog Watch(Entity go, string id) => go.AddComponent<ContactLog>(l => l.id = id);

    static List<string> Entries(string prefix) =>
        ContactLog.Journal.Where(j => j.entry.StartsWith(prefix)).Select(j => j.entry).ToList();

    static int Count(string entry) => ContactLog.Journal.Count(j => j.entry == entry);

    [Fact]
    public void A_falling_crate_enters_stays_every_step_and_exits_when_lifted()
    {
        var floor = Floor();
        Watch(floor, "floor");
        var crate = Crate("crate", new Vector3(0, 1.5f, 0));
        Watch(crate.Entity, "crate");

        Run(60);
        var enter = ContactLog.Journal.First(j => j.entry == "crate:Enter:Floor");
        Assert.Equal(1, Count("crate:Enter:Floor"));
        Assert.Equal(1, Count("floor:Enter:crate"));
        // from the step after the enter, one stay per step on both sides
        int contactSteps = ContactLog.Step - enter.step;
        Assert.Equal(contactSteps, Count("crate:Stay:Floor"));
        Assert.Equal(contactSteps, Count("floor:Stay:crate"));
        Assert.Empty(Entries("crate:Exit"));

        // relative velocity before the impulse: the fall speed, the other side's velocity relative to this one
        var hit = ContactLog.Enters.Single(e => e.id == "crate");
        float fall = MathF.Sqrt(2 * 9.81f * 1f);
        Assert.InRange(hit.relative.Y, fall * 0.85f, fall * 1.15f);
        Assert.InRange(hit.point.Y, -0.05f, 0.05f);
        Assert.True(hit.normal.Y > 0.9f, $"the crate's contact normal {hit.normal} points away from the floor");
        Assert.InRange(hit.contacts, 1, Contact.MaxContacts);
        var floorSide = ContactLog.Enters.Single(e => e.id == "floor");
        Assert.Equal(-hit.relative, floorSide.relative);
        Assert.True(floorSide.normal.Y < -0.9f);

        crate.UseGravity = false;
        crate.Position = new Vector3(0, 5, 0);
        crate.Velocity = Vector3.Zero;
        Run(3);
        Assert.Equal(1, Count("crate:Exit:Floor"));
        Assert.Equal(1, Count("floor:Exit:crate"));
        int after = ContactLog.Journal.Count;
        Run(5);
        Assert.Equal(after, ContactLog.Journal.Count);
    }

    [Fact]
    public void Contacts_reach_the_collider_object_and_the_body_object_but_only_enabled_behaviours()
    {
        Floor();
        var car = new Entity("car");
        car.Transform.Position = new Vector3(0, 1.2f, 0);
        var bumper = Box("bumper", new Vector3(0, 1.2f, 0), Vector3.One, parent: car.Transform);
        car.AddComponent<RigidBody>(r => r.Mass = 5);
        Watch(car, "body");
        Watch(bumper, "part");
        var off = Watch(bumper, "off");
        off.Enabled = false;
        Run(50);
        Assert.Equal(1, Count("body:Enter:Floor"));
        Assert.Equal(1, Count("part:Enter:Floor"));
        Assert.Empty(Entries("off:"));
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_others_still_run()
    {
        Floor();
        var crate = Crate("crate", new Vector3(0, 1f, 0));
        Watch(crate.Entity, "bad").throwOnEnter = true;
        Watch(crate.Entity, "good");
        ExpectError("callback failed");
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += OnLog;
        try { Run(50); }
        finally { Log.Written -= OnLog; }
        Assert.Equal(1, Count("good:Enter:Floor"));
        Assert.True(Count("good:Stay:Floor") > 10);
        var error = Assert.Single(errors);
        Assert.Contains("ContactBegan", error);
        Assert.Contains("crate", error);
    }

    [Fact]
    public void A_body_passing_a_trigger_gets_enter_stay_every_step_and_exit_without_being_slowed()
    {
        var zone = Box("zone", new Vector3(0, 0, 5), new Vector3(4, 4, 2));
        zone.GetComponent<Collider>()!.IsZone = true;
        Watch(zone, "zone");
        var crate = Crate("crate", Vector3.Zero);
        crate.UseGravity = false;
        crate.Velocity = new Vector3(0, 0, 5);
        Watch(crate.Entity, "crate");

        Run(100);
        Assert.Equal(5f, crate.Velocity.Z, 3);
        Assert.Equal(1, Count("zone:TriggerEnter:crate"));
        Assert.Equal(1, Count("crate:TriggerEnter:zone"));
        Assert.Equal(1, Count("zone:TriggerExit:crate"));
        Assert.Equal(1, Count("crate:TriggerExit:zone"));
        var enter = ContactLog.Journal.First(j => j.entry == "zone:TriggerEnter:crate").step;
        var exit = ContactLog.Journal.First(j => j.entry == "zone:TriggerExit:crate").step;
        // overlapping from z = 3.5 to 6.5 at 5 m/s is 0.6 s, 30 steps
        Assert.InRange(exit - enter, 28, 32);
        Assert.Equal(exit - enter - 1, Count("zone:TriggerStay:crate"));
        Assert.Empty(Entries("zone:Enter"));
    }

    [Fact]
    public void Two_static_colliders_never_report_an_overlap()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.GetComponent<Collider>()!.IsZone = true;
        Watch(zone, "zone");
        Box("wall", Vector3.Zero, Vector3.One);
        Run(10);
        Assert.Empty(ContactLog.Journal);
    }

    [Fact]
    public void A_gate_switched_from_trigger_to_solid_starts_blocking()
    {
        var gate = Box("gate", new Vector3(0, 0, 5), new Vector3(10, 10, 0.5f));
        var gateCollider = (BoxCollider)gate.GetComponent<Collider>()!;
        gateCollider.IsZone = true;
        var first = Crate("first", Vector3.Zero);
        first.UseGravity = false;
        first.Velocity = new Vector3(0, 0, 10);
        Run(60);
        Assert.True(first.Position.Z > 8f, "the first crate passes the trigger");

        gateCollider.IsZone = false;
        var second = Crate("second", new Vector3(3, 0, 0));
        second.UseGravity = false;
        second.Velocity = new Vector3(0, 0, 10);
        Watch(second.Entity, "second");
        Run(60);
        Assert.True(second.Position.Z < 4.5f, $"the second crate got through to {second.Position.Z:F2}");
        Assert.Equal(1, Count("second:Enter:gate"));
    }

    [Fact]
    public void An_ignored_pair_never_touches()
    {
        var floor = Floor();
        Watch(floor, "floor");
        var ghost = Crate("ghost", new Vector3(0, 1, 0));
        var solid = Crate("solid", new Vector3(3, 1, 0));
        Watch(ghost.Entity, "ghost");
        Engine.Physics.IgnorePair(ghost.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        Assert.True(Engine.Physics.IsPairIgnored(floor.GetComponent<Collider>()!, ghost.GetComponent<Collider>()!));
        Run(60);
        Assert.True(ghost.Position.Y < -3f, "the ignored crate falls through");
        Assert.InRange(solid.Position.Y, 0.45f, 0.55f);
        Assert.Empty(Entries("ghost:"));
        Assert.DoesNotContain(ContactLog.Journal, j => j.entry.EndsWith(":ghost"));
        Assert.Equal(1, Count("floor:Enter:solid"));

        // undoing it lets the pair meet again
        Engine.Physics.IgnorePair(ghost.GetComponent<Collider>()!, floor.GetComponent<Collider>()!, false);
        Assert.False(Engine.Physics.IsPairIgnored(ghost.GetComponent<Collider>()!, floor.GetComponent<Collider>()!));

        // a destroyed collider's pairs are forgotten
        var ghostCollider = ghost.GetComponent<Collider>()!;
        Engine.Physics.IgnorePair(ghostCollider, floor.GetComponent<Collider>()!);
        EngineObject.Destroy(ghost.Entity);
        Run(2);
        Assert.False(Engine.Physics.IsPairIgnored(ghostCollider, floor.GetComponent<Collider>()!));
    }

    [Fact]
    public void A_rigid_body_added_at_run_time_to_a_static_child_makes_it_fall()
    {
        Floor();
        var prop = new Entity("prop");
        prop.Transform.Position = new Vector3(0, 3, 0);
        var part = Box("part", new Vector3(0, 3, 0), Vector3.One, parent: prop.Transform);
        var pole = Box("pole", new Vector3(2, 3, 0), Vector3.One, parent: prop.Transform);
        Run(10);
        Assert.Equal(3f, part.Transform.Position.Y, 4);
        Assert.Null(part.GetComponent<Collider>()!.Body);

        var rb = part.AddComponent<RigidBody>(r => r.Mass = 2);
        Assert.Same(rb, part.GetComponent<Collider>()!.Body);
        Run(100);
        Assert.InRange(part.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(3f, prop.Transform.Position.Y, 4);
        Assert.Equal(3f, pole.Transform.Position.Y, 4);
        // a ray finds the part where it fell
        Assert.True(Engine.Physics.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
        Assert.Same(part.GetComponent<Collider>(), h.Collider);

        // without its body it is static again, where it lies
        EngineObject.Destroy(rb);
        Run(20);
        Assert.Null(part.GetComponent<Collider>()!.Body);
        Assert.InRange(part.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_for_the_other_side()
    {
        var floor = Floor();
        Watch(floor, "floor");
        var crate = Crate("crate", new Vector3(0, 1, 0));
        Run(50);
        Assert.Equal(1, Count("floor:Enter:crate"));
        crate.GetComponent<Collider>()!.Enabled = false;
        Run(2);
        Assert.Equal(1, Count("floor:Exit:crate"));
    }

    [Fact]
    public void A_static_collider_moved_by_code_pushes_bodies_where_it_is_now()
    {
        var floor = Floor();
        var crate = Crate("crate", new Vector3(0, 1, 0));
        Run(50);
        floor.Transform.Position = new Vector3(0, -3.5f, 0);
        Run(60);
        Assert.InRange(crate.Position.Y, -2.6f, -2.4f);
    }
}
