using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public class RigidBodyTests : PhysicsTest
{
    static RigidBody Floating(Vector3 at, float mass = 4f)
    {
        var rb = Crate("crate", at, mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        return rb;
    }

    [Fact]
    public void A_force_over_one_step_changes_velocity_by_force_times_step_over_mass()
    {
        var rb = Floating(Vector3.Zero, 4f);
        rb.AddForce(new Vector3(8, 0, 0));
        Steps(1);
        Assert.Equal(8f * Dt / 4f, rb.Velocity.X, 5);
        Steps(1); // forces last one step
        Assert.Equal(8f * Dt / 4f, rb.Velocity.X, 5);

        rb.AddForce(new Vector3(0, 2, 0), ForceKind.Impulse);
        Assert.Equal(0.5f, rb.Velocity.Y, 5); // at once
        rb.AddForce(new Vector3(0, 0, 3), ForceKind.VelocityChange);
        Assert.Equal(3f, rb.Velocity.Z, 5);
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(5, 0, 0), ForceKind.Acceleration);
        Steps(1);
        Assert.Equal(5f * Dt, rb.Velocity.X, 5);
    }

    [Fact]
    public void Gravity_accelerates_free_bodies_and_can_be_switched_off()
    {
        var falling = Crate("falling", new Vector3(0, 100, 0));
        var floating = Floating(new Vector3(5, 100, 0));
        Steps(50);
        Assert.Equal(-9.81f, falling.Velocity.Y, 2);
        Assert.Equal(0f, floating.Velocity.Y, 5);
        Engine.Physics.Gravity = new Vector3(0, 0, 2);
        falling.Velocity = Vector3.Zero;
        Steps(50);
        Assert.Equal(2f, falling.Velocity.Z, 2);
    }

    [Fact]
    public void Drag_divides_velocity_by_one_plus_drag_times_step_each_step()
    {
        var rb = Floating(Vector3.Zero);
        rb.LinearDrag = 0.5f;
        rb.AngularDrag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 1, 0);
        Steps(10);
        Assert.Equal(10f / MathF.Pow(1 + 0.5f * Dt, 10), rb.Velocity.X, 4);
        Assert.Equal(1f / MathF.Pow(1 + 2f * Dt, 10), rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Mass_set_at_run_time_keeps_the_centre_of_mass_and_halving_then_restoring_leaves_it_as_it_was()
    {
        var rb = Floating(new Vector3(1, 2, 3), 1200f);
        rb.CenterOfMass = new Vector3(0, -0.3f, 0.2f);
        Steps(1);
        var com = rb.WorldCenterOfMass;
        Assert.Equal(new Vector3(1, 1.7f, 3.2f), com, new Vector3Comparer(1e-4f));

        float original = rb.Mass;
        rb.Mass = original / 2;
        Assert.Equal(com, rb.WorldCenterOfMass);
        rb.AddForce(new Vector3(600, 0, 0));
        Steps(1);
        Assert.Equal(600f * Dt / 600f, rb.Velocity.X, 5);

        rb.Mass = original;
        Assert.Equal(original, rb.Mass);
        Assert.Equal(new Vector3(0, -0.3f, 0.2f), rb.CenterOfMass, new Vector3Comparer(1e-5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
    }

    [Fact]
    public void The_centre_of_mass_is_the_centre_of_the_colliders_until_set()
    {
        var go = new Entity("two");
        Box("left", new Vector3(-1, 0, 0), Vector3.One, parent: go.Transform);
        Box("right", new Vector3(3, 0, 0), Vector3.One, parent: go.Transform);
        var rb = go.AddComponent<RigidBody>(r => r.UseGravity = false);
        Assert.Equal(new Vector3(1, 0, 0), rb.CenterOfMass, new Vector3Comparer(1e-4f));
        // a force through the centre does not turn it
        rb.AddForceAtPosition(new Vector3(0, 10, 0), new Vector3(1, 0, 0));
        Steps(1);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity, new Vector3Comparer(1e-5f));
        rb.AddForceAtPosition(new Vector3(0, 10, 0), new Vector3(3, 0, 0));
        Steps(1);
        Assert.True(rb.AngularVelocity.Z > 0.01f, $"an off-centre push turns it: {rb.AngularVelocity}");
    }

    [Fact]
    public void Teleporting_keeps_the_velocity()
    {
        var rb = Floating(Vector3.Zero);
        rb.Velocity = new Vector3(0, 0, 3);
        Steps(5);
        rb.Position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), rb.Transform.Position);
        Assert.Equal(3f, rb.Velocity.Z, 4);
        Steps(1);
        Assert.Equal(new Vector3(10, 0, 3 * Dt), rb.Position, new Vector3Comparer(1e-4f));

        // moving the transform by code teleports it too
        rb.Transform.Position = new Vector3(-5, 0, 0);
        rb.Transform.Rotation = Maths.Euler(0, 90, 0);
        Steps(1);
        Assert.Equal(new Vector3(-5, 0, 3 * Dt), rb.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(3f, rb.Velocity.Z, 4);
        Assert.Equal(90f, rb.Rotation.ToEulerY(), 2);
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_their_last_two_steps()
    {
        var smooth = Floating(Vector3.Zero);
        smooth.Smoothing = PoseSmoothing.Interpolate;
        var plain = Floating(new Vector3(5, 0, 0));
        smooth.Velocity = plain.Velocity = new Vector3(0, 0, 1);
        World.Tick(Dt);        // one step: z = 0.02
        World.Tick(Dt * 0.5f); // no step, half way to the next one
        Assert.Equal(0.01f, smooth.Transform.Position.Z, 4);
        Assert.Equal(0.02f, smooth.Position.Z, 4);
        Assert.Equal(0.02f, plain.Transform.Position.Z, 4);
        World.Tick(Dt * 0.5f); // a step: z = 0.04, drawn at 0.02
        Assert.Equal(0.02f, smooth.Transform.Position.Z, 4);

        // a teleport is not blended away
        smooth.Position = new Vector3(0, 0, 50);
        World.Tick(Dt * 0.5f);
        Assert.Equal(50f, smooth.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_ignores_forces_and_gravity()
    {
        var rb = Crate("kinematic", new Vector3(0, 5, 0));
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(100, 0, 0));
        Steps(10);
        Assert.Equal(new Vector3(0, 5, 0), rb.Position, new Vector3Comparer(1e-5f));
        rb.Transform.Position = new Vector3(3, 5, 0);
        Steps(1);
        Assert.Equal(new Vector3(3, 5, 0), rb.Position, new Vector3Comparer(1e-5f));
        rb.IsKinematic = false;
        Steps(10);
        Assert.True(rb.Position.Y < 5f);
    }

    [Fact]
    public void A_part_moved_inside_its_body_moves_its_shape()
    {
        var go = new Entity("body");
        go.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var part = Box("part", new Vector3(0, 0, 5), Vector3.One, parent: go.Transform);
        Steps(1);
        Assert.True(Engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(4.5f, h.Distance, 3);
        part.Transform.LocalPosition = new Vector3(0, 0, 8);
        Steps(1);
        Assert.True(Engine.Physics.RayCast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(7.5f, h.Distance, 3);
    }

    [Fact]
    public void Same_inputs_give_the_same_trajectory()
    {
        static (Vector3, Quaternion, Vector3) Drive()
        {
            World.Reset();
            Floor();
            var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
            var crate = Crate("crate", new Vector3(4, 0.5f, 25), 50);
            car.Drive(900);
            for (int i = 0; i < 300; i++)
            {
                car.Steer(MathF.Sin(i * 0.05f) * 25);
                World.Tick(Dt);
            }
            return (car.root.Transform.Position, car.root.Transform.Rotation, crate.Position);
        }
        var first = Drive();
        var second = Drive();
        Assert.Equal(first, second);
        Assert.True(first.Item1.Length() > 20, "the car went somewhere");
    }

    [Fact]
    public void A_physics_step_allocates_nothing_once_its_contacts_exist()
    {
        Floor();
        // cars circle inside a big trigger zone; a crate rests on the floor: contacts and overlaps every step
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(200, 4, 200));
        zone.GetComponent<Collider>()!.IsZone = true;
        zone.AddComponent<Counter>();
        var cars = new TestCar[4];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = new TestCar(new Vector3(i * 30 - 45, TestCar.RestHeight, 0));
            cars[i].Drive(400);
            cars[i].Steer(20);
            cars[i].root.AddComponent<Counter>();
        }
        Crate("crate", new Vector3(0, 0.5f, 40), 30).Entity.AddComponent<Counter>();
        Steps(100); // warm up: pairs, pools and caches exist now
        Counter.Calls = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Engine.Physics.Step(Dt);
            Engine.Physics.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Counter.Calls >= 100 * 6, $"callbacks ran: {Counter.Calls}");
        // even the smallest object per step would be 2400 bytes; a few bytes of one-off runtime warm-up may show
        Assert.True(allocated < 1000, $"{allocated} bytes allocated in 100 steps");
    }

    sealed class Counter : Script
    {
        public static int Calls;
        protected override void ContactStays(Contact c) => Calls++;
        protected override void ContactBegan(Contact c) => Calls++;
        protected override void ZoneStays(Collider other) => Calls++;
    }
}

static class RotationExtensions
{
    public static float ToEulerY(this Quaternion q) => Maths.ToEuler(q).Y;
}
