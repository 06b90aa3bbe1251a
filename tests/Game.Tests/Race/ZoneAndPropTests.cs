using System.Linq;
using System.Numerics;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Race;

public class ZoneAndPropTests : RaceTest
{
    static Entity FloatingCar(string name, string tag, Vector3 at = default)
    {
        var car = RaceScenes.Car(name, tag, at);
        car.GetComponent<RigidBody>()!.UseGravity = false;
        return car;
    }

    static Speed_Limiter Zone(float player = 40, float racer = 35) =>
        new Entity("Zone").AddComponent<Speed_Limiter>(z => { z.playerSpeed = player; z.racerSpeed = racer; });

    [Fact]
    public void A_speed_zone_caps_the_cars_inside_and_restores_their_own_cap_on_leaving()
    {
        var player = FloatingCar("P", "Player");
        var racer = FloatingCar("R", "Racer");
        Frame(0);
        var pc = player.GetComponent<LumoCarController>()!;
        var rc = racer.GetComponent<LumoCarController>()!;
        pc.maxSpeed = pc.originalMaxSpeed = 90;
        rc.maxSpeed = rc.originalMaxSpeed = 80;
        var zone = Zone();

        Trigger.Stay(zone, player.GetComponent<Collider>()!);
        Trigger.Stay(zone, racer.GetComponent<Collider>()!);
        Assert.Equal(40f, pc.maxSpeed);
        Assert.Equal(35f, rc.maxSpeed);
        Assert.True(racer.GetComponent<Racer_Nitro>()!.inSpeedLimiter);

        // another writer changes the cap meanwhile: the next step inside wins again
        rc.maxSpeed = 120;
        rc.originalMaxSpeed = 100;
        Trigger.Stay(zone, racer.GetComponent<Collider>()!);
        Assert.Equal(35f, rc.maxSpeed);

        Trigger.Exit(zone, player.GetComponent<Collider>()!);
        Trigger.Exit(zone, racer.GetComponent<Collider>()!);
        Assert.Equal(90f, pc.maxSpeed);
        Assert.Equal(100f, rc.maxSpeed);
        Assert.False(racer.GetComponent<Racer_Nitro>()!.inSpeedLimiter);
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_zones_restores_until_the_other_zone_steps_again()
    {
        var racer = FloatingCar("R", "Racer");
        Frame(0);
        var rc = racer.GetComponent<LumoCarController>()!;
        rc.originalMaxSpeed = 80;
        var a = Zone(racer: 30);
        var b = Zone(racer: 50);
        var col = racer.GetComponent<Collider>()!;
        Trigger.Stay(a, col);
        Trigger.Stay(b, col);
        Assert.Equal(50f, rc.maxSpeed);
        Trigger.Exit(a, col);
        Assert.Equal(80f, rc.maxSpeed);
        Assert.False(racer.GetComponent<Racer_Nitro>()!.inSpeedLimiter);
        Trigger.Stay(b, col);
        Assert.Equal(50f, rc.maxSpeed);
        Assert.True(racer.GetComponent<Racer_Nitro>()!.inSpeedLimiter);
    }

    [Fact]
    public void A_zone_ignores_other_tags_and_car_parts_below_the_car()
    {
        var racer = FloatingCar("R", "Racer");
        var part = new Entity("Wheel", racer.Transform).AddComponent<BoxCollider>();
        // a whole car, only not tagged as a racer
        var stray = FloatingCar("Stray", "Untagged", new Vector3(50, 0, 0));
        stray.GetComponent<LumoCarController>()!.maxSpeed = 99;
        Frame(0);
        var zone = Zone();
        Trigger.Stay(zone, part);
        Trigger.Stay(zone, stray.GetComponent<Collider>()!);
        Assert.Equal(74f, racer.GetComponent<LumoCarController>()!.maxSpeed);
        Assert.Equal(99f, stray.GetComponent<LumoCarController>()!.maxSpeed);
    }

    sealed class Gates
    {
        public WrongWay_Manager manager = null!;
        public WrongWay_Trigger[] triggers = null!;
        public Entity player = null!, racer = null!;
        public BoxCollider Box(int i) => triggers[i].GetComponent<BoxCollider>()!;
        public int[] Solid() => Enumerable.Range(0, triggers.Length).Where(i => !Box(i).IsZone).ToArray();
    }

    /// <summary>Four gates 100 m apart along +z (and a helper object that is not a gate), player at the origin.</summary>
    static Gates BuildGates()
    {
        var g = new Gates();
        World.Build(() =>
        {
            var root = new Entity("Wrong Way");
            new Entity("Marker", root.Transform); // not a gate
            for (int i = 0; i < 4; i++)
            {
                var gate = new Entity("Gate " + i, root.Transform) { Layer = 2 };
                gate.Transform.Position = new Vector3(0, 0, 100 * i);
                gate.AddComponent<BoxCollider>(b => { b.Size = new Vector3(20, 6, 1); b.IsZone = true; });
                gate.AddComponent<MeshDrawer>();
                gate.AddComponent<WrongWay_Trigger>();
            }
            g.manager = root.AddComponent<WrongWay_Manager>();
            g.player = FloatingCar("P", "Player");
            g.racer = FloatingCar("R", "Racer", new Vector3(30, 0, 0));
        });
        Frame();
        g.triggers = g.manager.blockers.Select(b => b.GetComponent<WrongWay_Trigger>()!).ToArray();
        return g;
    }

    [Fact]
    public void Only_gate_objects_become_blockers_numbered_in_order_and_hidden()
    {
        var g = BuildGates();
        Assert.Equal(new[] { "Gate 0", "Gate 1", "Gate 2", "Gate 3" }, g.manager.blockers.Select(b => b.Name));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i, g.triggers[i].blockerID);
            Assert.False(g.triggers[i].GetComponent<MeshDrawer>()!.Enabled);
            Assert.True(g.Box(i).IsZone);
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void The_player_leaving_a_gate_makes_the_gate_before_it_solid(int left, int solid)
    {
        var g = BuildGates();
        Trigger.Exit(g.triggers[2], g.player.GetComponent<Collider>()!);
        Trigger.Exit(g.triggers[left], g.player.GetComponent<Collider>()!);
        Assert.Equal(new[] { solid }, g.Solid());
        Assert.Equal(left, g.manager.currentBlocker);
        for (int i = 0; i < 4; i++) Assert.Equal(i == solid, g.triggers[i].showRenderer);
    }

    [Fact]
    public void Computer_cars_leaving_a_gate_select_nothing_and_never_collide_with_gates()
    {
        var g = BuildGates();
        Trigger.Exit(g.triggers[1], g.racer.GetComponent<Collider>()!);
        Assert.Empty(g.Solid());
        foreach (var t in g.triggers)
            Assert.True(Physics.IsPairIgnored(g.racer.GetComponent<Collider>()!, t.GetComponent<BoxCollider>()!));
        Assert.False(Physics.IsPairIgnored(g.player.GetComponent<Collider>()!, g.Box(0)));
    }

    [Theory]
    [InlineData(69.9f, true)]
    [InlineData(70f, false)]
    public void A_selected_gate_shows_within_a_second_while_the_player_is_nearer_than_70_m(float distance, bool shown)
    {
        var g = BuildGates();
        var body = g.player.GetComponent<RigidBody>()!;
        body.Position = new Vector3(0, 0, 100 + distance);
        Trigger.Exit(g.triggers[2], g.player.GetComponent<Collider>()!);
        var renderer = g.triggers[1].GetComponent<MeshDrawer>()!;
        RunUntil(1.1f);
        Assert.Equal(shown, renderer.Enabled);
        Assert.False(g.triggers[0].GetComponent<MeshDrawer>()!.Enabled);
    }

    static (Crack_Trigger prop, Entity[] parts, AudioSource sound) Prop()
    {
        Crack_Trigger prop = null!;
        var parts = new Entity[3];
        World.Build(() =>
        {
            var go = new Entity("Barrel Stack");
            go.AddComponent<BoxCollider>(b => { b.IsZone = true; b.Size = new Vector3(4, 3, 4); });
            for (int i = 0; i < 3; i++)
            {
                parts[i] = new Entity("Barrel " + i, go.Transform);
                parts[i].Transform.LocalPosition = new Vector3(i - 1, 0.5f, 0);
                parts[i].AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 1, 0.8f));
            }
            parts[2].AddComponent<RigidBody>(r => r.Mass = 7);
            go.AddComponent<AudioSource>(a => { a.PlayAtCreation = false; a.Clip = AudioClip.Create("crack", 44100 * 10, 1, 44100); });
            prop = go.AddComponent<Crack_Trigger>(c => { c.crackRigids = parts; c.destroyDelay = 5; });
        });
        Frame(0);
        return (prop, parts, prop.GetComponent<AudioSource>()!);
    }

    [Fact]
    public void A_car_breaks_a_prop_once_and_later_cars_do_not_extend_its_removal()
    {
        var (prop, parts, sound) = Prop();
        var racer = FloatingCar("R", "Racer", new Vector3(50, 0, 0));
        var player = FloatingCar("P", "Player", new Vector3(-50, 0, 0));
        Frame(0);
        RunUntil(1);
        Assert.False(sound.IsPlaying);
        Trigger.Enter(prop, racer.GetComponent<Collider>()!);
        Assert.True(sound.IsPlaying);
        Assert.All(parts, p => Assert.NotNull(p.GetComponent<RigidBody>()));
        Assert.Equal(7f, parts[2].GetComponent<RigidBody>()!.Mass);
        Assert.Single(parts[2].GetComponents<RigidBody>());

        RunUntil(4);
        Trigger.Enter(prop, player.GetComponent<Collider>()!);
        RunUntil(5.95f);
        Assert.True(EngineObject.IsAlive(prop.Entity));
        RunUntil(6.1f);
        Assert.False(EngineObject.IsAlive(prop.Entity));
        Assert.All(parts, p => Assert.False(EngineObject.IsAlive(p)));
    }

    [Fact]
    public void Other_colliders_leave_a_prop_alone()
    {
        var (prop, parts, _) = Prop();
        Trigger.Enter(prop, new Entity("Stray").AddComponent<BoxCollider>());
        RunUntil(7);
        Assert.True(EngineObject.IsAlive(prop.Entity));
        Assert.Null(parts[0].GetComponent<RigidBody>());
    }

    [Fact]
    public void A_timed_destroyer_removes_its_object_after_its_time()
    {
        var go = new Entity("Smoke");
        go.AddComponent<TimedObjectDetroyer>(t => t.destroyTime = 2);
        RunUntil(1.95f);
        Assert.True(EngineObject.IsAlive(go));
        RunUntil(2.1f);
        Assert.False(EngineObject.IsAlive(go));
    }
}
