using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// Reading a template's prototype builds it once, off to the side: it never reaches physics, drawing or sound,
/// while a spawned copy of the same template does.
/// </summary>
public class PrototypeTests : IDisposable
{
    public PrototypeTests()
    {
        World.Reset();
        AudioMixer.Mode = AudioOutputMode.Manual;
        Log.ConsoleLevel = LogLevel.Error;
    }

    public void Dispose()
    {
        World.Reset();
        AudioMixer.Mode = AudioOutputMode.FrameClock;
        Log.ConsoleLevel = LogLevel.Info;
    }

    sealed class Bumps : Script
    {
        public int began;
        protected override void ContactBegan(Contact collision) => began++;
    }

    /// <summary>A car-like body at the template's origin: a box hull on a rigid body and a static ramp child.</summary>
    static Template Car() => new("car", () =>
    {
        var root = new Entity("Car");
        root.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
        root.AddComponent<RigidBody>(r => r.Mass = 1200);
        var ramp = new Entity("Ramp", root.Transform);
        ramp.AddComponent<SphereCollider>(s => s.Radius = 1.5f);
        return root;
    });

    [Fact]
    public void A_read_prototype_puts_nothing_into_physics()
    {
        var car = Car();
        Assert.Equal(1200, car.GetPrototypeComponent<RigidBody>()!.Mass);
        Assert.NotNull(car.Prototype.GetComponentInDescendants<SphereCollider>());

        foreach (var from in new[] { new Vector3(0, 10, 0), new Vector3(0, 0, -10) })
            Assert.False(Engine.Physics.RayCast(from, -Vector3.Normalize(from), out var hit, 20f),
                $"a ray from {from} hit {hit.Collider?.Entity.Name}");

        // a crate dropped through the origin falls freely and meets nothing
        var crate = new Entity("Crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
        crate.AddComponent<RigidBody>(r => r.Mass = 10);
        var bumps = crate.AddComponent<Bumps>();
        for (int i = 0; i < 50; i++) World.Tick(0.02f);
        Assert.Equal(0, bumps.began);
        Assert.True(crate.Transform.Position.Y < -1, $"the crate stopped at {crate.Transform.Position}");

        // a spawned copy is solid
        EngineObject.Destroy(crate);
        World.Tick(0.02f);
        car.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.True(Engine.Physics.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, out var onCopy, 20f));
        Assert.Equal("Ramp", onCopy.Collider!.Entity.Name);
    }

    [Fact]
    public void A_read_prototype_is_never_drawn_lit_or_seen_through()
    {
        var scene = new Template("set", () =>
        {
            var root = new Entity("Set");
            root.AddComponent<MeshSource>().Mesh = Primitives.Get(PrimitiveShape.Cube);
            root.AddComponent<MeshDrawer>();
            root.AddComponent<Light>(l => l.Intensity = 3);
            root.AddComponent<Camera>();
            var smoke = root.AddComponent<ParticleEmitter>();
            smoke.Play();
            smoke.Emit(10);
            return root;
        });
        Assert.Equal(3, scene.GetPrototypeComponent<Light>()!.Intensity);
        World.Tick(1f / 60f);
        Assert.Equal(0, ForwardRenderer.registeredRenderers);
        Assert.Empty(Light._all);
        Assert.Empty(Camera._all);
        Assert.Empty(ParticleEmitter._all);

        scene.Spawn();
        Assert.Equal(1, ForwardRenderer.registeredRenderers);
        Assert.Single(Light._all);
        Assert.Single(Camera._all);
        Assert.Single(ParticleEmitter._all);
    }

    [Fact]
    public void A_read_prototype_makes_no_sound()
    {
        var clip = AudioClip.Create("hum", new float[4800], 1, AudioMixer.SampleRate);
        var horn = new Template("horn", () =>
        {
            var root = new Entity("Horn");
            root.AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = true; });
            return root;
        });
        var proto = horn.GetPrototypeComponent<AudioSource>()!;
        Assert.Same(clip, proto.Clip);
        var warnings = new System.Collections.Generic.List<string>();
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Log.Written += listen;
        try
        {
            proto.Play();
            proto.PlayOneShot(clip);
        }
        finally { Log.Written -= listen; }
        World.Tick(1f / 60f);
        Assert.False(proto.IsPlaying);
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("template prototype's audio source 'Horn'", w));

        var copy = horn.Spawn().GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying); // plays at creation
    }
}
