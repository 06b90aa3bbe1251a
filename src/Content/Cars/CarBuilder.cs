using System;
using System.Numerics;
using Engine;
using Ostrova;

namespace Content.Cars;

/// <summary>
/// Builds a car from primitives: body, cabin, wheels, lights and exhausts, the wheel physics, the drive model,
/// the car audio with its sources and effects, the AI driver's sensor point, and nitro for the player's car
/// or random nitro and top speed for a computer car.
/// </summary>
public static class CarBuilder
{
    public const float SuspensionDistance = 0.2f;

    public static Entity Build(CarModel model, bool player)
    {
        var root = new Entity(model.name) { Tag = player ? "Player" : "Racer" };
        var t = root.Transform;
        float halfW = model.width / 2f, halfL = model.length / 2f;
        float bodyBottom = model.rideHeight, bodyTop = model.rideHeight + model.bodyHeight;

        root.AddComponent<RigidBody>(r => { r.Mass = model.mass; r.AngularDrag = 0.05f; });
        root.AddComponent<BoxCollider>(b =>
        {
            b.Center = new Vector3(0, (bodyBottom + bodyTop) / 2f, 0);
            b.Size = new Vector3(model.width, model.bodyHeight, model.length);
        });

        // ---- looks ----
        var body = Node("Body", t, Vector3.Zero);
        // the player's car wears paint of its own, which the garage repaints
        var paint = player ? CarGarage.Paint(model) : CarMaterials.Paint(model.paint);
        var stripe = player ? CarGarage.Stripe(model) : CarMaterials.Paint(model.stripe);
        var brakeMaterial = CarMaterials.BrakeLight(model.name);
        // the shell draws the car's own slots (paint and stripe); its glass and trim, the same for every car of the
        // model, are drawn from the same mesh by a drawer of their own, so they draw instanced across the cars even
        // when a car's slots become copies of its own
        var shell = Node("Body shell", body, Vector3.Zero);
        shell.AddComponent<MeshSource>(f => f.Mesh = CarBody.For(model));
        shell.AddComponent<MeshDrawer>(r =>
        {
            r.Materials = new[] { paint, null, null, stripe };
            r.CoarseMesh = CarBody.Coarse(model);
            r.CoarseDistance = CarBody.CoarseDistance;
        });
        var trim = Node("Body glass and trim", body, Vector3.Zero);
        trim.AddComponent<MeshSource>(f => f.Mesh = CarBody.For(model));
        trim.AddComponent<MeshDrawer>(r =>
        {
            r.Materials = new[] { null, CarMaterials.Glass, CarMaterials.Trim };
            r.CoarseMesh = CarBody.Coarse(model);
            r.CoarseDistance = CarBody.CoarseDistance;
        });
        float cabinZ = -model.cabinBack;
        var cabinCentre = new Vector3(0, bodyTop + model.cabinHeight / 2f, cabinZ);
        var cabinSize = new Vector3(model.width * 0.84f, model.cabinHeight, model.cabinLength);
        float tailDeck = CarBody.TailDeckHeight(model), noseDeck = CarBody.DeckHeight(model, halfL);
        float endHalf = CarBody.EndHalfWidth(model);

        // mounting points for the garage's parts: each part variant is a child of its mount
        Node("Roof mount", body, new Vector3(0, CarBody.RoofHeight(model) + 0.03f, cabinZ));
        var spoilerMount = Node("Spoiler mount", body, new Vector3(0, tailDeck, -halfL + 0.22f));
        Node("Item mount", body, new Vector3(0, CarBody.DeckHeight(model, halfL * 0.5f), halfL * 0.5f));
        var neon = Node("Neon mount", body, new Vector3(0, bodyBottom - 0.02f, 0));
        neon.Transform.LocalRotation = Maths.Euler(90f, 0f, 0f); // projects down onto the road
        if (model.spoiler)
        {
            var spoiler = Node("Spoiler", spoilerMount, Vector3.Zero);
            Box("Spoiler wing", spoiler, new Vector3(0, 0.2f, -0.02f), new Vector3(model.width * 0.92f, 0.035f, 0.32f), CarMaterials.Trim);
            foreach (float side in new[] { -1f, 1f })
            {
                Box("Spoiler post", spoiler, new Vector3(side * halfW * 0.55f, 0.09f, 0), new Vector3(0.05f, 0.2f, 0.12f), CarMaterials.Trim);
                Box("Spoiler end plate", spoiler, new Vector3(side * model.width * 0.46f, 0.2f, -0.02f), new Vector3(0.02f, 0.14f, 0.36f), CarMaterials.Trim);
            }
        }

        // lamps on the front and rear faces: head lights glow always, tail lights carry the brake material
        float headY = noseDeck - 0.09f, tailY = tailDeck - 0.1f;
        float lampY = tailY;
        foreach (float side in new[] { -1f, 1f })
        {
            Box("Head lamp", body, new Vector3(side * (endHalf - 0.24f), headY, halfL + 0.004f), new Vector3(0.34f, 0.1f, 0.02f), CarMaterials.HeadLight, false);
            Box("Tail lamp", body, new Vector3(side * (endHalf - 0.22f), tailY, -halfL - 0.004f), new Vector3(0.36f, 0.1f, 0.02f), brakeMaterial, false);
        }
        // lamps, grille and pipes lie on the shell's faces or under it, inside its shadow
        Box("Reverse lamp", body, new Vector3(0, tailY, -halfL - 0.004f), new Vector3(0.2f, 0.07f, 0.02f), CarMaterials.ReverseLight, false);
        Box("Grille", body, new Vector3(0, headY - 0.02f, halfL + 0.003f), new Vector3(endHalf * 0.8f, 0.09f, 0.02f), CarMaterials.Trim, false);

        // exhausts
        // the pipes sit under the raised tail, in the diffuser
        float exhaustY = bodyBottom + model.diffuserLift - 0.04f;
        var exhaustAt = new Vector3[] { new(-halfW * 0.5f, exhaustY, -halfL - 0.06f), new(halfW * 0.5f, exhaustY, -halfL - 0.06f) };
        foreach (var at in exhaustAt)
        {
            var pipe = Node("Exhaust", body.Transform, at);
            pipe.Transform.LocalRotation = Maths.Euler(90f, 0f, 0f);
            pipe.Transform.LocalScale = new Vector3(0.08f, 0.07f, 0.08f);
            pipe.AddComponent<MeshSource>(f => f.Mesh = CarPartMeshes.Lamp);
            pipe.AddComponent<MeshDrawer>(r => { r.Material = CarMaterials.Chrome; r.CastShadows = ShadowCasting.Off; });
        }

        // the roof has a collider of its own, so hits on it spark through the child collider effects
        var roof = Node("Roof collider", t, cabinCentre);
        roof.AddComponent<BoxCollider>(b => b.Size = cabinSize);
        roof.AddComponent<CollisionEffects>();

        // ---- wheels ----
        var wheelPlaces = CarBody.WheelPlaces(model);
        string[] wheelNames = { "FL", "FR", "RL", "RR" };
        var colliders = new Wheel[4];
        var meshes = new Transform[4];
        var spring = new Spring(38000f, 4200f, 0.5f);
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            // the suspension top sits above the wheel centre by the travel it rests at
            var top = wheelPlaces[i] + new Vector3(0, SuspensionDistance * (1f - spring.TargetPosition), 0);
            var wheelObject = Node("Wheel collider " + wheelNames[i], t, top);
            colliders[i] = wheelObject.AddComponent<Wheel>(w =>
            {
                w.Radius = model.wheelRadius;
                w.Mass = 20f;
                w.SuspensionDistance = SuspensionDistance;
                w.Suspension = spring;
                w.ForcePointOffset = 0.1f;
                var f = w.ForwardTyre; f.Stiffness = front ? model.frontGrip : model.rearGrip; w.ForwardTyre = f;
                var s = w.SidewaysTyre; s.Stiffness = model.sideGrip; w.SidewaysTyre = s;
            });
            wheelObject.AddComponent<WheelSkidmarks>();
            meshes[i] = WheelMesh("Wheel " + wheelNames[i], t, wheelPlaces[i], model, i % 2 == 0 ? -1f : 1f);
        }

        var centre = Node("Centre of mass", t, new Vector3(0, model.wheelRadius + 0.05f, 0.1f));
        // the sensor point sits just ahead of the nose, so the ground ray does not start inside the body
        var sensor = Node("Ray position", t, new Vector3(0, bodyBottom + 0.25f, halfL + 0.35f));

        // ---- lights ----
        var brakeLights = new Light[2];
        for (int i = 0; i < 2; i++)
            brakeLights[i] = Node("Brake light", t, new Vector3((i == 0 ? -1 : 1) * (halfW - 0.28f), lampY, -halfL - 0.3f))
                .AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.05f, 0.02f); l.Intensity = 0f; l.Range = 4f; });
        var reverseLights = new[]
        {
            Node("Reverse light", t, new Vector3(0, lampY, -halfL - 0.3f))
                .AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 1f, 0.95f); l.Intensity = 0f; l.Range = 5f; }),
        };

        // ---- effects ----
        var smokes = new[]
        {
            CarEffects.WheelSmoke("Smoke RL", t, wheelPlaces[2] - new Vector3(0, model.wheelRadius - 0.1f, 0)),
            CarEffects.WheelSmoke("Smoke RR", t, wheelPlaces[3] - new Vector3(0, model.wheelRadius - 0.1f, 0)),
        };
        var flames = new[]
        {
            CarEffects.ExhaustFlame("Exhaust flame L", t, exhaustAt[0] - new Vector3(0, 0, 0.1f)),
            CarEffects.ExhaustFlame("Exhaust flame R", t, exhaustAt[1] - new Vector3(0, 0, 0.1f)),
        };
        var sparks = CarEffects.Sparks(t);

        // ---- sound ----
        var engine = Source("Engine sound", t, new Vector3(0, 0.6f, halfL * 0.6f));
        var gear = Source("Gear sound", t, Vector3.Zero);
        var collision = Source("Collision sound", t, Vector3.Zero);
        var startSkid = Source("Start skid sound", t, new Vector3(0, 0.2f, -model.wheelBase / 2f));
        var asphalt = Source("Asphalt skid sound", t, new Vector3(0, 0.2f, 0));
        var grass = Source("Grass skid sound", t, new Vector3(0, 0.2f, 0));
        var flame = Source("Exhaust sound", t, new Vector3(0, 0.3f, -halfL));

        root.AddComponent<LumoCarController>(c =>
        {
            c.driveWheels = model.drive;
            c.body = body;
            c.Wheel_Colliders = colliders;
            c.Wheel_Transforms = meshes;
            c.centerOfMass = centre.Transform;
            c.enginePower = model.enginePower;
            c.brakePower = model.brakePower;
            c.maxSteer = model.maxSteer;
            c.maxSpeed = model.maxSpeed;
            c.numberOfGears = model.numberOfGears;
            c.nextGearSpeed = model.nextGearSpeed;
            c.gearRatio = model.gearRatio;
            c.brakeLights = brakeLights;
            c.reverseLights = reverseLights;
            c.brakeMaterial = brakeMaterial;
        });
        root.AddComponent<LumoCarAudio>(a =>
        {
            a.engineSource = engine;
            a.gearSource = gear;
            a.collisionSource = collision;
            a.startSkidSource = startSkid;
            a.asphaltSkidSource = asphalt;
            a.grassSkidSource = grass;
            a.flameSource = flame;
            a.engineSound = GameSounds.EngineLoop;
            a.gearShift = GameSounds.GearChange;
            a.collisionClip = GameSounds.Collision;
            a.startSkidClip = GameSounds.SkidAsphalt;
            a.asphaltSkidClip = GameSounds.SkidAsphalt;
            a.grassSkidClip = GameSounds.SkidGrass;
            a.flameClip = GameSounds.ExhaustPop;
            a.engineVolume = player ? 0.8f : 0.5f;
            a.skidVolume = 0.7f;
            a.startSkidVolume = 0.6f;
            a.wheelSmokes = smokes;
            a.exhaustFlame = flames;
            a.collisionSpark = sparks;
        });
        root.AddComponent<Car_AI>(a => a.rayPosition = sensor.Transform);

        if (player)
        {
            var nitroSound = Source("Nitro sound", t, new Vector3(0, 0.3f, -halfL));
            var nitroFlames = new[]
            {
                CarEffects.NitroFlame("Nitro flame L", t, exhaustAt[0] - new Vector3(0, 0, 0.1f)),
                CarEffects.NitroFlame("Nitro flame R", t, exhaustAt[1] - new Vector3(0, 0, 0.1f)),
            };
            root.AddComponent<Nitro_Feature>(n =>
            {
                n.nitroSource = nitroSound;
                nitroSound.Clip = GameSounds.Nitro;
                nitroSound.Loop = true;
                n.nitroParticles = nitroFlames;
            });
        }
        else
        {
            var nitroSound = Source("Nitro sound", t, new Vector3(0, 0.3f, -halfL));
            nitroSound.Clip = GameSounds.Nitro;
            nitroSound.Loop = true;
            var nitroFlames = new[]
            {
                CarEffects.NitroFlame("Nitro flame L", t, exhaustAt[0] - new Vector3(0, 0, 0.1f)),
                CarEffects.NitroFlame("Nitro flame R", t, exhaustAt[1] - new Vector3(0, 0, 0.1f)),
            };
            root.AddComponent<Racer_Nitro>(n => { n.nitroSource = nitroSound; n.nitroParticles = nitroFlames; });
            root.AddComponent<Random_Car_Speed>(r =>
            {
                // opponents vary around the model's own top speed
                r.speedMin = model.maxSpeed * 0.8f;
                r.speedMax = model.maxSpeed * 1.05f;
            });
        }
        if (player) CarGarage.Fit(root, model, Math.Max(0, Array.IndexOf(CarTemplates.Models, model)));
        // last, so every part it switches off in a showroom already exists
        root.AddComponent<Garage_Settings>();
        return root;
    }

    static Entity Node(string name, Transform parent, Vector3 local)
    {
        var go = new Entity(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    static Entity Node(string name, Entity parent, Vector3 local) => Node(name, parent.Transform, local);

    static void Box(string name, Entity parent, Vector3 centre, Vector3 size, Material material, bool shadow = true)
    {
        var go = Node(name, parent, centre);
        go.Transform.LocalScale = size;
        go.AddComponent<MeshSource>(f => f.Mesh = Primitives.Get(PrimitiveShape.Cube));
        go.AddComponent<MeshDrawer>(r => { r.Material = material; r.CastShadows = shadow ? ShadowCasting.On : ShadowCasting.Off; });
    }

    /// <summary>A tyre with a rim, its axle along x; the controller moves it to the wheel's pose. The rim sits on
    /// the wheel's "Rim mount", turned to face outward, where the garage's rim sets go too.</summary>
    static Transform WheelMesh(string name, Transform parent, Vector3 at, CarModel model, float side)
    {
        var wheel = Node(name, parent, at);
        // every model's tyres and rims are one shared mesh each, scaled to the model's wheels
        var scale = new Vector3(CarWheel.Scale(model));
        var tyre = Node("Tyre", wheel, Vector3.Zero);
        tyre.Transform.LocalScale = scale;
        tyre.AddComponent<MeshSource>(f => f.Mesh = CarWheel.Tyre);
        // the body's shadow covers the wheels; their own would double the cost of eight cars in the sun's pass
        tyre.AddComponent<MeshDrawer>(r =>
        {
            r.Material = CarMaterials.Tyre;
            r.CastShadows = ShadowCasting.Off;
            r.CoarseMesh = CarWheel.CoarseTyre;
            r.CoarseDistance = CarWheel.CoarseDistance;
        });
        var mount = Node("Rim mount", wheel, Vector3.Zero);
        if (side < 0) mount.Transform.LocalRotation = Maths.Euler(0f, 180f, 0f);
        var rim = Node("Rim", mount, Vector3.Zero);
        rim.Transform.LocalScale = scale;
        rim.AddComponent<MeshSource>(f => f.Mesh = CarWheel.Rim);
        rim.AddComponent<MeshDrawer>(r =>
        {
            r.Materials = new[] { CarMaterials.Rim, CarMaterials.RimDish };
            r.CastShadows = ShadowCasting.Off;
            r.CoarseMesh = CarWheel.CoarseRim;
            r.CoarseDistance = CarWheel.CoarseDistance;
        });
        return wheel.Transform;
    }

    static AudioSource Source(string name, Transform parent, Vector3 local) =>
        Node(name, parent, local).AddComponent<AudioSource>(s =>
        {
            s.PlayAtCreation = false;
            s.SpatialBlend = 1f;
            s.MinDistance = 5f;
        });
}
