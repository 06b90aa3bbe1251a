using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Ostrova;

namespace Content.Tracks;

/// <summary>
/// Everything placed along a built track: start grid, checkpoints, the waypoint path "Path_1", wrong-way gates,
/// speed-limit zones, breakable props, billboards, lamps, trees, a grandstand and the sun.
/// </summary>
public static class TrackDressing
{
    public const int GridSlots = 8;
    const float GridGap = 8, GridFirst = 10;

    public static Track Build(TrackDesign design, Transform parent)
    {
        var path = TrackBuilder.Build(design, parent);
        var track = new Track { path = path };
        float edge = design.roadWidth / 2 + design.vergeWidth;
        track.spawnPoints = Grid(path, design, parent);
        track.checkpoints = Checkpoints(path, design, parent, edge);
        track.waypoints = Waypoints(path, design, parent);
        track.gates = Gates(path, design, parent, edge);
        Zones(path, design, parent, edge);
        Props(path, design, parent);
        var random = new Random(design.seed);
        Billboards(path, design, parent, edge, random);
        Lamps(path, design, parent, edge);
        var theme = TrackTheme.For(design);
        TrackScenery.Build(path, design, theme, parent, edge, random);
        Sky(design, theme, parent);
        return track;
    }

    static Entity At(string name, Transform parent, Vector3 position, Quaternion rotation)
    {
        var go = new Entity(name, parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public static Entity Shape(string name, Transform parent, PrimitiveShape type, Material material, Vector3 localPosition,
        Vector3 scale, bool solid = false) => Shape(name, parent, Primitives.Get(type), material, localPosition, scale, solid);

    public static Entity Shape(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition,
        Vector3 scale, bool solid = false)
    {
        var go = new Entity(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshSource>().Mesh = mesh;
        go.AddComponent<MeshDrawer>().Material = material;
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    static Quaternion Heading(TrackPath path, float s) => Maths.LookRotation(path.ForwardAt(s));

    /// <summary>Two staggered columns behind the start line, pole position on the left.</summary>
    static Transform?[] Grid(TrackPath path, TrackDesign design, Transform parent)
    {
        var root = new Entity("Start Grid", parent).Transform;
        var slots = new Transform?[GridSlots];
        for (int i = 0; i < GridSlots; i++)
        {
            float s = design.startLine - GridFirst - GridGap * i;
            float side = i % 2 == 0 ? -design.roadWidth / 4 : design.roadWidth / 4;
            var p = path.PointAt(s) + path.RightAt(s) * side + new Vector3(0, 0.35f, 0);
            slots[i] = At("Spawn " + i, root, p, Maths.LookRotation(path.SlopedForwardAt(s))).Transform;
            var mark = new MeshData();
            TrackBuilder.Patch(mark, path, s + 2.6f, s + 2.9f, side - 1.4f, side + 1.4f, TrackBuilder.MarkingLift);
            mark.ToObject("Grid mark " + i, root, TrackMaterials.Line, solid: false);
        }
        return slots;
    }

    static BoxCollider TriggerBox(Entity go, Vector3 size) =>
        go.AddComponent<BoxCollider>(b => { b.IsZone = true; b.Size = size; });

    /// <summary>Trigger volumes across the road at even spacing, entry 0 on the start line.</summary>
    static Checkpoint_Manager Checkpoints(TrackPath path, TrackDesign design, Transform parent, float edge)
    {
        var go = new Entity("Checkpoints", parent);
        var manager = go.AddComponent<Checkpoint_Manager>(m =>
        {
            m.totalCheckpoints = design.checkpoints;
            m.triggerSize = new Vector3(2 * edge + 2, 8, 2);
        });
        for (int i = 0; i < design.checkpoints; i++)
        {
            float s = design.startLine + path.Length * i / design.checkpoints;
            var c = At("Checkpoint " + i, go.Transform, path.PointAt(s) + new Vector3(0, 3, 0), Heading(path, s));
            c.Layer = TrackBuilder.TriggerLayer;
            TriggerBox(c, manager.triggerSize);
            int index = i;
            c.AddComponent<Checkpoint_Trigger>(t => t.currentCheckpoint = index);
            manager.checkpoints.Add(c.Transform);
        }
        return manager;
    }

    /// <summary>The path "Path_1" along the centreline, starting at the first point past the start line.</summary>
    static Waypoint_System Waypoints(TrackPath path, TrackDesign design, Transform parent)
    {
        var go = new Entity("Path_1", parent);
        var system = go.AddComponent<Waypoint_System>();
        int count = Math.Max(4, (int)MathF.Round(path.Length / design.waypointSpacing));
        for (int i = 0; i < count; i++)
        {
            float s = design.startLine + 15 + path.Length * i / count;
            var w = At("Way " + i, go.Transform, path.PointAt(s) + new Vector3(0, 0.6f, 0), Heading(path, s));
            system.waypoints.Add(w.Transform);
        }
        return system;
    }

    /// <summary>The wrong-way gates, half way between checkpoints, as one chain under their manager.</summary>
    static WrongWay_Manager Gates(TrackPath path, TrackDesign design, Transform parent, float edge)
    {
        var go = new Entity("Wrong Way Gates", parent);
        for (int i = 0; i < design.gates; i++)
        {
            float s = design.startLine + path.Length * (i + 0.5f) / design.gates;
            var gate = At("Gate " + i, go.Transform, path.PointAt(s) + new Vector3(0, 2.5f, 0), Heading(path, s));
            gate.Layer = TrackBuilder.TriggerLayer;
            gate.Transform.LocalScale = new Vector3(2 * edge + 1.5f, 6, 0.8f);
            gate.AddComponent<BoxCollider>(b => b.IsZone = true);
            gate.AddComponent<MeshSource>().Mesh = Primitives.Get(PrimitiveShape.Cube);
            gate.AddComponent<MeshDrawer>(r => { r.Material = TrackMaterials.Gate; r.CastShadows = ShadowCasting.Off; });
            gate.AddComponent<WrongWay_Trigger>();
        }
        return go.AddComponent<WrongWay_Manager>();
    }

    /// <summary>
    /// The authored zones with warning boards, and a zone over every corner the cars cannot take flat out, so the
    /// computer cars (which never brake) arrive at a speed their tyres hold. Each zone is a chain of boxes along
    /// its stretch, covering road and verges.
    /// </summary>
    static void Zones(TrackPath path, TrackDesign design, Transform parent, float edge)
    {
        var root = new Entity("Speed Zones", parent).Transform;
        foreach (var z in CornerZones(path, design)) ZoneBoxes(path, z, root, edge);
        foreach (var z in design.speedZones)
        {
            var a = path.PointAt(z.from);
            ZoneBoxes(path, z, root, edge);
            // warning boards at the start of the zone
            foreach (int side in new[] { -1, 1 })
            {
                var sign = At("Slow sign", root, a + path.RightAt(z.from) * side * (edge + 2.5f), Heading(path, z.from) * Maths.Euler(0, 180, 0));
                Shape("Post", sign.Transform, PrimitiveShape.Cube, TrackMaterials.Post, new Vector3(0, 1, 0), new Vector3(0.15f, 2, 0.15f));
                Shape("Board", sign.Transform, PrimitiveShape.Cylinder, TrackMaterials.Glowing("Slow board", new Color(1, 0.85f, 0.1f), new Color(0.6f, 0.45f, 0)),
                    new Vector3(0, 2.4f, 0), new Vector3(1.2f, 0.05f, 1.2f)).Transform.LocalRotation = Maths.Euler(90, 0, 0);
            }
        }
    }

    static void ZoneBoxes(TrackPath path, SpeedZone z, Transform root, float edge)
    {
        const float piece = 24;
        int count = Math.Max(1, (int)MathF.Ceiling((z.to - z.from) / piece));
        for (int k = 0; k < count; k++)
        {
            float from = z.from + (z.to - z.from) * k / count, to = z.from + (z.to - z.from) * (k + 1) / count;
            var a = path.PointAt(from);
            var b = path.PointAt(to);
            var along = b - a;
            // boxes overlap a little, so a car is never between two of them
            var go = At("Speed Zone", root, (a + b) / 2 + new Vector3(0, 3, 0), Maths.LookRotation(new Vector3(along.X, 0, along.Z)));
            go.Layer = TrackBuilder.TriggerLayer;
            TriggerBox(go, new Vector3(2 * edge + 2, 8 + MathF.Abs(along.Y), along.Length() + 4));
            go.AddComponent<Speed_Limiter>(l => { l.playerSpeed = z.playerSpeed; l.racerSpeed = z.racerSpeed; });
        }
    }

    /// <summary>Lateral acceleration, m/s², that a computer car holds through a corner at full throttle.</summary>
    public const float CornerGrip = 5.5f;
    /// <summary>The player's cap over the same corner, as a share of the computer cars' (a driver can lift).</summary>
    public const float PlayerMargin = 1.15f;
    const float SpeedUnit = 2.2369363f, FreeSpeed = 80, CapStep = 5, BrakingLead = 100;
    /// <summary>
    /// The lowest cap of a corner zone. A zone only slows a car through the top-speed drag, and a car at full
    /// throttle settles where its engine matches that drag: for the rally car that is well above 30, while the
    /// coupe and the hatchback sit on the cap. A lower floor would hold the weaker cars to a crawl that the
    /// stronger ones never feel, and split the field by model on the tight circuits.
    /// </summary>
    const float SlowestCap = 38;

    /// <summary>
    /// Stretches where the corners ahead cap the speed below <see cref="FreeSpeed"/>: the cap at a point is the safe
    /// speed (from <see cref="CornerGrip"/> and the radius) of the tightest bend within the braking lead ahead, in
    /// steps of 5, and each run of one cap becomes a zone.
    /// </summary>
    public static List<SpeedZone> CornerZones(TrackPath path, TrackDesign design)
    {
        int n = path.Count;
        var safe = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = MathF.Abs(path.Curvature(i));
            safe[i] = k < 1e-5f ? float.MaxValue : MathF.Sqrt(CornerGrip / k) * SpeedUnit;
        }
        int lead = (int)(BrakingLead / path.Step);
        var cap = new float[n];
        for (int i = 0; i < n; i++)
        {
            float c = float.MaxValue;
            for (int d = -2; d <= lead; d++) c = Math.Min(c, safe[((i + d) % n + n) % n]);
            cap[i] = c >= FreeSpeed ? FreeSpeed : Math.Max(SlowestCap, MathF.Floor(c / CapStep) * CapStep);
        }
        var zones = new List<SpeedZone>();
        int start = Array.IndexOf(cap, FreeSpeed);
        if (start < 0) start = 0;
        for (int j = 0; j < n;)
        {
            int i = (start + j) % n;
            float c = cap[i];
            int len = 1;
            while (j + len < n && cap[(start + j + len) % n] == c) len++;
            if (c < FreeSpeed)
            {
                float from = i * path.Step, to = from + len * path.Step;
                zones.Add(new SpeedZone(from, to, MathF.Round(c * PlayerMargin), c));
            }
            j += len;
        }
        return zones;
    }

    /// <summary>Stacks of cones and barrels on the verge that burst apart when a car drives into them.</summary>
    static void Props(TrackPath path, TrackDesign design, Transform parent)
    {
        var root = new Entity("Props", parent).Transform;
        float lateral = design.roadWidth / 2 + design.vergeWidth / 2;
        foreach (var (at, side) in design.props)
        {
            var p = path.PointAt(at) + path.RightAt(at) * MathF.Sign(side) * lateral;
            var go = At("Barrel Stack", root, p, Heading(path, at));
            go.Layer = TrackBuilder.TriggerLayer;
            TriggerBox(go, new Vector3(design.vergeWidth, 3, 5)).Center = new Vector3(0, 1.5f, 0);
            var parts = new List<Entity?>();
            for (int k = 0; k < 6; k++)
            {
                bool barrel = k < 3;
                var local = barrel ? new Vector3((k - 1) * 0.75f, 0.5f, 0) : new Vector3((k - 4) * 0.9f, 0.35f, 1.4f);
                var part = Shape(barrel ? "Barrel" : "Cone", go.Transform, barrel ? BarrelMesh : Primitives.Get(PrimitiveShape.Cube),
                    barrel ? TrackMaterials.Barrel : TrackMaterials.Cone, local, barrel ? new Vector3(0.6f, 0.5f, 0.6f) : new Vector3(0.45f, 0.7f, 0.45f));
                part.AddComponent<BoxCollider>();
                parts.Add(part);
            }
            go.AddComponent<AudioSource>(a => { a.Clip = GameSounds.Collision; a.PlayAtCreation = false; a.SpatialBlend = 1; });
            go.AddComponent<Crack_Trigger>(c => c.crackRigids = parts.ToArray());
        }
    }

    static readonly Color[] BoardColours =
    {
        new(0.9f, 0.2f, 0.15f), new(0.15f, 0.45f, 0.9f), new(0.95f, 0.8f, 0.15f), new(0.2f, 0.7f, 0.35f), new(0.6f, 0.25f, 0.8f),
    };

    /// <summary>Boards on two posts facing the road, outside the barriers.</summary>
    static void Billboards(TrackPath path, TrackDesign design, Transform parent, float edge, Random random)
    {
        var root = new Entity("Billboards", parent).Transform;
        for (int i = 0; i < design.billboards; i++)
        {
            float s = design.startLine + path.Length * (i + 0.3f) / design.billboards;
            int side = i % 2 == 0 ? 1 : -1;
            var p = path.PointAt(s) + path.RightAt(s) * side * (edge + 6);
            var facing = Maths.LookRotation(path.RightAt(s) * side);
            var go = At("Billboard", root, new Vector3(p.X, Math.Max(0, p.Y - 1), p.Z), facing);
            var colour = BoardColours[random.Next(BoardColours.Length)];
            // a steel frame on two legs with a coloured trim and a lamp arm: the blank panel is its own object, so a
            // picture can go on it later
            var frame = new MeshData();
            void Part(Vector3 at, Vector3 size, Color c) => frame.Box(at + new Vector3(0, TrackBuilder.GrassTop, 0), size, Quaternion.Identity, c);
            var steel = new Color(0.55f, 0.57f, 0.6f);
            Part(new Vector3(0, 2.4f, 0.05f), new Vector3(8.4f, 3.4f, 0.2f), new Color(0.2f, 0.21f, 0.23f));
            Part(new Vector3(0, 5.65f, -0.12f), new Vector3(8.4f, 0.15f, 0.3f), steel);
            Part(new Vector3(0, 2.4f, -0.12f), new Vector3(8.4f, 0.35f, 0.3f), colour);
            foreach (float x in new[] { -4.15f, 4.15f }) Part(new Vector3(x, 2.4f, -0.12f), new Vector3(0.15f, 3.4f, 0.3f), steel);
            foreach (float x in new[] { -2.8f, 2.8f })
            {
                Part(new Vector3(x, 0, 0.3f), new Vector3(0.3f, 2.6f, 0.3f), steel);
                Part(new Vector3(x, 0, 1.4f), new Vector3(0.2f, 0.2f, 2.2f), steel);
                Part(new Vector3(x, 6.1f, -0.5f), new Vector3(0.1f, 0.1f, 1f), steel);
                Part(new Vector3(x, 5.95f, -1f), new Vector3(0.5f, 0.15f, 0.3f), new Color(0.9f, 0.9f, 0.85f));
            }
            Part(new Vector3(0, 2.2f, -0.6f), new Vector3(8.4f, 0.08f, 0.9f), steel);
            var frameObject = new Entity("Frame", go.Transform);
            frameObject.AddComponent<MeshSource>().Mesh = FrameMesh(colour, frame);
            frameObject.AddComponent<MeshDrawer>().Material = TrackMaterials.Scenery;
            Shape("Panel", go.Transform, PrimitiveShape.Quad, TrackMaterials.Lit("Billboard face", TrackMaterials.Shade(Color.White, 0.95f), 0.3f),
                new Vector3(0, 4.15f, -0.11f), new Vector3(8f, 2.8f, 1));
        }
    }

    // thin masts and small barrels need far fewer sides than the stock cylinder's
    static Mesh? _mast, _barrel;
    static Mesh MastMesh => _mast is { } m && EngineObject.IsAlive(m) ? m : _mast = Primitives.CreateCylinder(8);
    static Mesh BarrelMesh => _barrel is { } m && EngineObject.IsAlive(m) ? m : _barrel = Primitives.CreateCylinder(12);

    // the billboards' frames differ only in the trim's colour: one mesh a colour, so frames of a colour draw together
    static readonly Dictionary<Color, Mesh> _frames = new();

    static Mesh FrameMesh(Color trim, MeshData built)
    {
        lock (_frames)
        {
            if (!_frames.TryGetValue(trim, out var m) || !EngineObject.IsAlive(m)) _frames[trim] = m = built.ToMesh("Frame");
            return m;
        }
    }

    static void Lamps(TrackPath path, TrackDesign design, Transform parent, float edge)
    {
        var root = new Entity("Lamps", parent).Transform;
        for (int i = 0; i < design.lamps; i++)
        {
            float s = design.startLine + path.Length * i / design.lamps;
            int side = i % 2 == 0 ? -1 : 1;
            var p = path.PointAt(s) + path.RightAt(s) * side * (edge + 1.2f);
            var go = At("Lamp", root, p, Heading(path, s));
            Shape("Mast", go.Transform, MastMesh, TrackMaterials.Post, new Vector3(0, 3.5f, 0), new Vector3(0.2f, 3.5f, 0.2f));
            Shape("Head", go.Transform, PrimitiveShape.Cube, TrackMaterials.Lamp, new Vector3(-side * 0.8f, 7, 0), new Vector3(1.6f, 0.2f, 0.5f));
            var light = new Entity("Light", go.Transform);
            light.Transform.LocalPosition = new Vector3(-side * 1.5f, 6.5f, 0);
            light.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.9f, 0.7f); l.Intensity = 1.5f; l.Range = 18; });
        }
    }

    /// <summary>True when <paramref name="p"/> lies in the river under one of the bridges (or just beside it).</summary>
    public static bool InRiver(TrackPath path, TrackDesign design, Vector3 p)
    {
        foreach (var b in design.bridges)
        {
            float mid = (b.from + b.to) / 2;
            var centre = path.PointAt(mid);
            var along = path.ForwardAt(mid);
            float off = Vector3.Dot(new Vector3(p.X - centre.X, 0, p.Z - centre.Z), along);
            if (MathF.Abs(off) < (b.to - b.from) * 0.4f + 10) return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="p"/> is at least <paramref name="distance"/> from every point of the centreline.</summary>
    public static bool Clear(TrackPath path, Vector3 p, float distance)
    {
        float d2 = distance * distance;
        for (int i = 0; i < path.Count; i += 2)
        {
            var q = path.Point(i);
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < d2) return false;
        }
        return true;
    }

    /// <summary>The sun and the sky of the circuit's theme; the ground's colour under the horizon is the grass's, hazed.</summary>
    static void Sky(TrackDesign design, TrackTheme theme, Transform parent)
    {
        var sun = new Entity("Sun", parent);
        sun.Transform.Rotation = Maths.Euler(theme.sunAngles);
        SceneLighting.Sun = sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 1.5f;
            l.Color = theme.sunColor;
            l.Shadows = LightShadows.Soft;
        });
        SceneLighting.SkyTopColor = theme.skyTop;
        SceneLighting.SkyHorizonColor = theme.horizon;
        SceneLighting.GroundColor = Color.Lerp(theme.hills, theme.horizon, 0.5f);
        SceneLighting.ShadowDistance = 90;
    }
}
