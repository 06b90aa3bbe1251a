using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Ostrova;

namespace Game.Tests;

/// <summary>A small car built in code with every part the vehicle scripts touch, floating without gravity.</summary>
public sealed class CarRig
{
    // one material shared by every rig, as a template's authored material would be
    public static readonly Material SharedBrakeMaterial = new(Shader.Find("Lit")!) { Name = "Brake lights" };

    public Entity root = null!;
    public LumoCarController car = null!;
    public LumoCarAudio audio = null!;
    public RigidBody body = null!;
    public Wheel[] wheels = null!;
    public ParticleEmitter[] smokes = null!;
    public ParticleEmitter[] flames = null!;
    public ParticleEmitter spark = null!;
    public Light[] brakeLights = null!, reverseLights = null!;
    public MeshDrawer tailLights = null!;
    public Entity bodyVisual = null!;

    public static AudioClip Clip(string name, float seconds = 0.5f) =>
        AudioClip.Create(name, new float[(int)(48000 * seconds)], 1, 48000);

    public sealed class Options
    {
        public string tag = "Racer";
        public int wheelCount = 4;
        public Vector3 position;
        public bool startSkid = true;
        public int smokeCount = 2;
        public bool spark = true;
        public Action<LumoCarController>? controller;
        public Action<Wheel, int>? wheel;
        public Action<LumoCarAudio>? carAudio;
        public Action<Entity>? extra;
    }

    public static CarRig Build(Options? o = null)
    {
        o ??= new Options();
        var rig = new CarRig();
        World.Build(() => rig.Make(o));
        return rig;
    }

    void Make(Options o)
    {
        root = new Entity("Test Car") { Tag = o.tag };
        root.Transform.Position = o.position;
        body = root.AddComponent<RigidBody>(r => { r.Mass = 1200f; r.UseGravity = false; });
        root.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.8f, 0.8f, 4f); b.Center = new Vector3(0, 0.6f, 0); });

        bodyVisual = Child("Body", root, Vector3.Zero);
        var com = Child("Centre of mass", root, new Vector3(0, 0.3f, 0));
        var ray = Child("Ray position", root, new Vector3(0, 0.5f, 2.2f));
        var tail = Child("Tail lights", bodyVisual, new Vector3(0, 0.7f, -2f));
        tailLights = tail.AddComponent<MeshDrawer>(r => r.Materials = new[] { SharedBrakeMaterial });

        wheels = new Wheel[o.wheelCount];
        var meshes = new Transform[o.wheelCount];
        for (int i = 0; i < o.wheelCount; i++)
        {
            float x = i % 2 == 0 ? -0.8f : 0.8f;
            // front pair, rear pair, then any extra pairs further back
            float z = i < 2 ? 1.3f : -1.3f - 0.9f * (i / 2 - 1);
            var w = Child("Wheel " + i, root, new Vector3(x, 0.35f, z));
            int index = i;
            wheels[i] = w.AddComponent<Wheel>(c => { c.Radius = 0.35f; o.wheel?.Invoke(c, index); });
            w.AddComponent<WheelSkidmarks>();
            meshes[i] = Child("Wheel mesh " + i, root, new Vector3(x, 0.35f, z)).Transform;
        }

        smokes = Effects("Smoke", o.smokeCount);
        flames = Effects("Flame", 2, burst: true);
        spark = Effects("Spark", 1)[0];
        brakeLights = Lights("Brake light", 2);
        reverseLights = Lights("Reverse light", 1);

        car = root.AddComponent<LumoCarController>(c =>
        {
            c.Wheel_Colliders = wheels;
            c.Wheel_Transforms = meshes;
            c.body = bodyVisual;
            c.centerOfMass = com.Transform;
            c.gearRatio = new[] { 0f, 0.95f, 0.9f, 0.85f, 0.8f, 0.75f, 0.7f, 0.65f };
            c.brakeLights = brakeLights;
            c.reverseLights = reverseLights;
            c.brakeMaterial = SharedBrakeMaterial;
            o.controller?.Invoke(c);
        });
        audio = root.AddComponent<LumoCarAudio>(a =>
        {
            a.engineSource = Source("Engine");
            a.collisionSource = Source("Collision");
            a.gearSource = Source("Gear");
            a.startSkidSource = o.startSkid ? Source("Start skid") : null;
            a.asphaltSkidSource = Source("Asphalt skid");
            a.grassSkidSource = Source("Grass skid");
            a.flameSource = Source("Flame");
            a.engineSound = Clip("engine", 1f);
            a.gearShift = Clip("gear");
            a.collisionClip = Clip("collision");
            a.startSkidClip = Clip("start skid", 3f);
            a.asphaltSkidClip = Clip("asphalt", 1f);
            a.grassSkidClip = Clip("grass", 1f);
            a.flameClip = Clip("flame", 0.2f);
            a.wheelSmokes = Array.ConvertAll(smokes, s => s.Entity);
            a.exhaustFlame = Array.ConvertAll(flames, f => f.Entity);
            a.collisionSpark = o.spark ? spark.Entity : null;
            o.carAudio?.Invoke(a);
        });
        root.AddComponent<Car_AI>(a => a.rayPosition = ray.Transform);
        o.extra?.Invoke(root);
    }

    Entity Child(string name, Entity parent, Vector3 local)
    {
        var go = new Entity(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    AudioSource Source(string name) => Child(name, root, Vector3.Zero).AddComponent<AudioSource>(s => s.PlayAtCreation = false);

    ParticleEmitter[] Effects(string name, int count, bool burst = false)
    {
        var list = new ParticleEmitter[count];
        for (int i = 0; i < count; i++)
            list[i] = Child($"{name} {i}", root, Vector3.Zero).AddComponent<ParticleEmitter>(p =>
            {
                // flames are one-shots, the rest play all the time and are switched by their emission
                p.Settings.PlayAtCreation = !burst;
                p.Settings.Loop = !burst;
                p.Settings.Duration = 0.2f;
            });
        return list;
    }

    Light[] Lights(string name, int count)
    {
        var list = new Light[count];
        for (int i = 0; i < count; i++) list[i] = Child($"{name} {i}", root, new Vector3(0, 0.7f, -2f)).AddComponent<Light>();
        return list;
    }

    /// <summary>Moves the body at this speed (speed units) along its forward axis, or backwards when negative.</summary>
    public void SetSpeed(float speedUnits) => body.Velocity = root.Transform.Forward * (speedUnits / LumoCarController.SpeedFactor);

    public float Emission => SharedBrakeMaterialEmission(car.brakeMaterial!);

    public static float SharedBrakeMaterialEmission(Material m) => m.GetColor("_EmissionColor").R;
}
