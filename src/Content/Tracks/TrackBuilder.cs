using System;
using System.Numerics;
using Engine;

namespace Content.Tracks;

/// <summary>
/// Turns a track's centreline into its surfaces: the road (tagged "Road"), grass verges and the embankments below
/// raised road (tagged "Ground"), barriers on both sides, bridge decks over water, and the grass all around.
/// </summary>
public static class TrackBuilder
{
    /// <summary>Layer of the trigger volumes (checkpoints, gates, zones, props): the AI's rays and ground rays skip it.</summary>
    public const int TriggerLayer = Physics.HiddenFromRaysLayer;

    /// <summary>Layer of the road, verges and grass: the cars drive on it, the AI's obstacle rays look past it.</summary>
    public const int SurfaceLayer = 8;

    /// <summary>Layer of the barriers: solid like the surfaces, but the AI's obstacle rays see them and steer away.</summary>
    public const int BarrierLayer = 9;

    /// <summary>What the computer drivers' rays see: cars, loose props and barriers, not the ground or trigger volumes.</summary>
    public const int AiRayLayers = ~((1 << TriggerLayer) | (1 << SurfaceLayer));

    /// <summary>
    /// Grip of the barriers' faces against a car body. A car that leans on the wall while its tyres push it in
    /// rubs off speed by this much; with the car body's own friction the contact gets their geometric mean.
    /// </summary>
    public const float BarrierFriction = 1.0f;

    const float RoadLift = 0.03f, VergeLift = 0.02f, BarrierThickness = 0.5f;
    /// <summary>Height of the paint and the kerbs over the centreline: far enough above the road that the depth
    /// buffer keeps them apart across the circuit, too little to see from a car.</summary>
    public const float MarkingLift = 0.08f;

    public static TrackPath Build(TrackDesign design, Transform parent)
    {
        var path = new TrackPath(design.points);
        path.Strips = ChooseStrips(path, design);
        var root = new Entity("Surfaces", parent).Transform;
        root.Entity.Layer = SurfaceLayer;
        float half = design.roadWidth / 2;
        float edge = half + design.vergeWidth;

        var tarmac = TrackMaterials.Lit(design.name + " tarmac", Color.White, 0.25f,
            TrackMaterials.Noise(design.name + " tarmac", design.tarmac, TrackMaterials.Shade(design.tarmac, 1.25f), design.seed));
        var verge = TrackMaterials.Lit(design.name + " verge", Color.White, 0.05f,
            TrackMaterials.Noise(design.name + " verge", design.verge, TrackMaterials.Shade(design.verge, 1.3f), design.seed + 1));
        var grass = TrackMaterials.Lit(design.name + " grass", Color.White, 0.05f,
            TrackMaterials.Noise(design.name + " grass", design.grass, TrackMaterials.Shade(design.grass, 1.3f), design.seed + 2));

        // the drawn strips keep the samples their shape needs; the cars drive on and scrape along the densely
        // sampled ones (the same surfaces within the tolerance), whose short triangles the contacts are tuned on
        var dense = StripSamples.Every(path);
        var road = new MeshData();
        var roadBody = new MeshData();
        Band(road, path, path.Strips, -half, half, RoadLift, design.roadWidth);
        Band(roadBody, path, dense, -half, half, RoadLift, design.roadWidth);
        road.ToObject("Road", root, tarmac, "Road", roadBody);

        var verges = new MeshData();
        var vergeBody = new MeshData();
        foreach (var (strips, m) in new[] { (path.Strips, verges), (dense, vergeBody) })
        {
            Band(m, path, strips, -edge, -half, VergeLift, 4);
            Band(m, path, strips, half, edge, VergeLift, 4);
        }
        verges.ToObject("Verges", root, verge, "Ground", vergeBody);

        var walls = new MeshData();
        var wallShadow = new MeshData();
        var wallBody = new MeshData();
        var toSun = -Vector3.Transform(Vector3.UnitZ, Maths.Euler(TrackTheme.For(design).sunAngles));
        foreach (var (strips, m, shadow) in new[] { (path.Strips, walls, wallShadow), (dense, wallBody, new MeshData()) })
        {
            Wall(m, shadow, path, strips, -edge - BarrierThickness, -edge, design.barrierHeight, toSun);
            Wall(m, shadow, path, strips, edge, edge + BarrierThickness, design.barrierHeight, toSun);
        }
        // the shadow map draws only faces turned to the sun: the barriers cast with those alone
        var barriers = walls.ToObject("Barriers", root, TrackMaterials.Barrier, wallShadow, float.PositiveInfinity, castShadows: true,
            collider: wallBody);

        var banks = new MeshData();
        var bankBody = new MeshData();
        Embankments(banks, path, path.Strips, design, edge + BarrierThickness);
        Embankments(bankBody, path, dense, design, edge + BarrierThickness);
        if (!banks.IsEmpty) banks.ToObject("Embankments", root, grass, "Ground", bankBody);

        Markings(path, design, root);
        River? river = null;
        foreach (var b in design.bridges)
        {
            Bridge(path, b, edge + BarrierThickness, root);
            // the grass has room for one river's hole
            river ??= RiverUnder(path, b, edge + BarrierThickness);
        }
        if (river is { } r) Channel(r, root, grass);
        Ground(path, grass, root, river);
        Hills(path, TrackTheme.For(design), root, design.seed);
        foreach (var t in root.GetComponentsInDescendants<Transform>()) t.Entity.Layer = SurfaceLayer;
        foreach (var t in barriers.GetComponentsInDescendants<Transform>()) t.Entity.Layer = BarrierLayer;
        barriers.GetComponent<MeshCollider>()!.Friction = BarrierFriction;
        return path;
    }

    /// <summary>A flat band between two lateral offsets; v runs along the road in units of <paramref name="tile"/> metres.</summary>
    static void Band(MeshData m, TrackPath path, StripSamples kept, float left, float right, float lift, float tile)
    {
        int first = m.vertices.Count;
        for (int k = 0; k < kept.Count; k++)
        {
            int i = kept[k];
            var p = path.Point(i) + new Vector3(0, lift, 0);
            var r = path.Right(i);
            float v = i * path.Step / tile;
            m.Add(p + r * left, Vector3.UnitY, new Vector2(0, v));
            m.Add(p + r * right, Vector3.UnitY, new Vector2(1, v));
        }
        for (int k = 0; k < kept.Count - 1; k++)
        {
            int a = first + 2 * k;
            m.Quad(a, a + 2, a + 3, a + 1);
        }
    }

    /// <summary>A barrier between two lateral offsets: both faces and the top, so it blocks from either side. Its
    /// shadow caster <paramref name="shadow"/> gets the top and the faces turned towards <paramref name="toSun"/>.</summary>
    static void Wall(MeshData m, MeshData shadow, TrackPath path, StripSamples kept, float inner, float outer, float height, Vector3 toSun)
    {
        Face(m, shadow, path, kept, inner, height, -1, toSun);
        Face(m, shadow, path, kept, outer, height, +1, toSun);
        Band(m, path, kept, inner, outer, height, 2);
        Band(shadow, path, kept, inner, outer, height, 2);
    }

    static void Face(MeshData m, MeshData shadow, TrackPath path, StripSamples kept, float offset, float height, int facing, Vector3 toSun)
    {
        int first = m.vertices.Count;
        for (int k = 0; k < kept.Count; k++)
        {
            int i = kept[k];
            var p = path.Point(i);
            var r = path.Right(i);
            var bottom = p + r * offset - new Vector3(0, 0.5f, 0);
            var normal = r * facing;
            float v = i * path.Step / 2;
            m.Add(bottom, normal, new Vector2(v, 0));
            m.Add(bottom + new Vector3(0, height + 0.5f, 0), normal, new Vector2(v, 1));
        }
        for (int k = 0; k < kept.Count - 1; k++)
        {
            int a = first + 2 * k;
            // a face turned to the right is seen from the right, where the loop runs to the viewer's right
            if (facing > 0) m.Quad(a, a + 1, a + 3, a + 2);
            else m.Quad(a + 2, a + 3, a + 1, a);
            // a face turned from the sun at both ends is culled from the shadow map anyway
            if (Vector3.Dot(m.normals[a], toSun) < -0.02f && Vector3.Dot(m.normals[a + 2], toSun) < -0.02f) continue;
            int s = shadow.vertices.Count;
            for (int j = 0; j < 4; j++) shadow.Add(m.vertices[a + j], m.normals[a + j], m.uv[a + j]);
            if (facing > 0) shadow.Quad(s, s + 1, s + 3, s + 2);
            else shadow.Quad(s + 2, s + 3, s + 1, s);
        }
    }

    /// <summary>Slopes from raised road down to the grass, outside the barriers, except on bridges.</summary>
    static void Embankments(MeshData m, TrackPath path, StripSamples kept, TrackDesign design, float from)
    {
        int n = path.Count;
        foreach (int side in new[] { -1, 1 })
        {
            int prev = -1;
            for (int k = 0; k < kept.Count; k++)
            {
                int i = kept[k];
                var p = path.Point(i);
                float s = (i % n) * path.Step;
                if (!Banked(path, design, i)) { prev = -1; continue; }
                var top = p + path.Right(i) * side * from;
                var toe = Toe(path, i, side, from);
                int a = side > 0 ? m.Add(top, Vector3.UnitY, new Vector2(0, s / 4)) : m.Add(toe, Vector3.UnitY, new Vector2(0, s / 4));
                int b = side > 0 ? m.Add(toe, Vector3.UnitY, new Vector2(1, s / 4)) : m.Add(top, Vector3.UnitY, new Vector2(1, s / 4));
                if (prev >= 0) m.Quad(prev, a, b, prev + 1);
                prev = a;
            }
        }
    }

    /// <summary>True where sample i's road is raised off the grass and not on a bridge: an embankment runs there.</summary>
    static bool Banked(TrackPath path, TrackDesign design, int i)
    {
        if (path.Point(i).Y < 0.05f) return false;
        float s = (i % path.Count) * path.Step;
        foreach (var bridge in design.bridges) if (In(path, bridge, s)) return false;
        return true;
    }

    /// <summary>The foot of the embankment on <paramref name="side"/> at sample i, out on the grass.</summary>
    static Vector3 Toe(TrackPath path, int i, int side, float from)
    {
        var p = path.Point(i);
        float h = Math.Max(0, p.Y);
        return new Vector3(p.X, GrassTop - 0.1f, p.Z) + path.Right(i) * side * (from + Math.Max(2, 1.6f * h));
    }

    /// <summary>How far a strip may stray from the densely sampled one where samples are left out.</summary>
    public const float StripTolerance = 0.02f;
    /// <summary>The longest span between kept samples, in metres: the shadows fade out over the last 9 m of their
    /// reach by a weight worked out at the vertices, and a longer span would smear that fade along a straight.</summary>
    public const float LongestSpan = 16;

    /// <summary>
    /// The samples every strip along the road keeps: enough for the widest of them (the barriers' outer faces and
    /// the embankments' toes) to stay within <see cref="StripTolerance"/>, and both ends of every embankment.
    /// </summary>
    public static StripSamples ChooseStrips(TrackPath path, TrackDesign design)
    {
        float outer = design.roadWidth / 2 + design.vergeWidth + BarrierThickness;
        bool Ends(int i) => Banked(path, design, i) != Banked(path, design, i - 1) || Banked(path, design, i) != Banked(path, design, i + 1);
        var toes = new Func<int, Vector3>[] { i => Toe(path, i, -1, outer), i => Toe(path, i, 1, outer) };
        return StripSamples.Choose(path, outer, StripTolerance, LongestSpan, Ends, toes);
    }

    public static bool In(TrackPath path, Stretch s, float at)
    {
        float from = path.Wrap(s.from), to = path.Wrap(s.to);
        at = path.Wrap(at);
        return from <= to ? at >= from && at <= to : at >= from || at <= to;
    }

    /// <summary>Centre dashes and edge lines on the road, and the chequered start line.</summary>
    static void Markings(TrackPath path, TrackDesign design, Transform root)
    {
        var lines = new MeshData();
        float half = design.roadWidth / 2;
        for (float s = 0; s < path.Length - 6; s += 12)
        {
            // no dash under the chequered line: two layers of paint so close would flicker
            float gap = MathF.Abs(path.Wrap(s + 3 - design.startLine + path.Length / 2) - path.Length / 2);
            if (gap > 5) Patch(lines, path, s, s + 6, -0.15f, 0.15f, MarkingLift);
        }
        Patch(lines, path, 0, path.Length, -half + 0.3f, -half + 0.5f, MarkingLift);
        Patch(lines, path, 0, path.Length, half - 0.5f, half - 0.3f, MarkingLift);
        lines.ToObject("Road lines", root, TrackMaterials.Line, solid: false);

        var start = new MeshData();
        Patch(start, path, design.startLine - 1.5f, design.startLine + 1.5f, -half, half, MarkingLift);
        start.ToObject("Start line", root, TrackMaterials.StartLine, solid: false);

        // kerbs on the inside of every real corner, and on the outside of the tight ones where cars run wide; each
        // run of kerbed samples on a side is one patch, so a kerb costs only the samples the road keeps
        var kerbs = new MeshData();
        int n = path.Count;
        foreach (int side in new[] { -1, 1 })
        {
            bool Kerbed(int i)
            {
                float k = path.Curvature(i) * side;
                return k >= 1f / 100f || k <= -1f / 45f;
            }
            float left = side > 0 ? half - 0.2f : -half - 1.2f, right = side > 0 ? half + 1.2f : -half + 0.2f;
            // start the walk at a sample without a kerb, so no run is cut in two at the loop's start
            int first = 0;
            while (first < n && Kerbed(first)) first++;
            if (first == n) { Patch(kerbs, path, 0, path.Length, left, right, MarkingLift); continue; }
            for (int j = 0; j < n;)
            {
                if (!Kerbed(first + j)) { j++; continue; }
                int run = j;
                while (j < n && Kerbed(first + j)) j++;
                Patch(kerbs, path, (first + run) * path.Step, (first + j) * path.Step, left, right, MarkingLift);
            }
        }
        if (!kerbs.IsEmpty) kerbs.ToObject("Kerbs", root, TrackMaterials.Kerb, solid: false);
    }

    /// <summary>A flat patch on the road surface between two distances and two lateral offsets.</summary>
    public static void Patch(MeshData m, TrackPath path, float from, float to, float left, float right, float lift)
    {
        // the patch follows the drawn road: a cross-section at each end and at every sample the road keeps between
        var cuts = path.Strips.Between(from, to);
        int first = m.vertices.Count;
        foreach (float s in cuts)
        {
            path.Strips.SurfaceAt(s, out var centre, out var r);
            var p = centre + new Vector3(0, lift, 0);
            m.Add(p + r * left, Vector3.UnitY, new Vector2(0, s / 3));
            m.Add(p + r * right, Vector3.UnitY, new Vector2(1, s / 3));
        }
        for (int k = 0; k < cuts.Count - 1; k++)
        {
            int a = first + 2 * k;
            m.Quad(a, a + 2, a + 3, a + 1);
        }
    }

    /// <summary>Height of the drawn grass: below the verges and the embankments' toes by more than the depth buffer
    /// can blur at the far side of the circuit, so they never flicker into one another.</summary>
    public const float GrassTop = -0.25f;
    const float WaterTop = -0.9f, RiverBed = -2.4f, BankWidth = 7f;

    /// <summary>Where a river runs under a bridge: a rectangle of water across the road.</summary>
    public readonly record struct River(Vector3 centre, Vector3 along, Vector3 across, float halfLength, float left, float right)
    {
        /// <summary>Corner of the water at <paramref name="x"/> across (negative left) and <paramref name="z"/> along it.</summary>
        public Vector3 At(float x, float z, float y) => new Vector3(centre.X, y, centre.Z) + across * x + along * z;
    }

    /// <summary>The river under a bridge runs across the road, each way until it would come near another part of the circuit.</summary>
    public static River RiverUnder(TrackPath path, Stretch b, float width)
    {
        float mid = (b.from + b.to) / 2, len = b.to - b.from;
        var centre = path.PointAt(mid);
        var across = path.RightAt(mid);
        float Reach(int way)
        {
            float d = width + 10;
            while (d < 200 && FarFromRoad(path, centre + across * way * (d + 10), width + 8, mid, len)) d += 10;
            return d;
        }
        return new River(centre, path.ForwardAt(mid), across, len * 0.4f, Reach(-1), Reach(1));
    }

    /// <summary>A bridge: piers down into the river and a deck edge below the road.</summary>
    static void Bridge(TrackPath path, Stretch b, float width, Transform root)
    {
        var go = new Entity("Bridge", root).Transform;
        float len = b.to - b.from;
        for (float s = b.from; s <= b.to + 0.1f; s += Math.Max(8, len / 4))
        {
            var p = path.PointAt(s);
            var f = path.ForwardAt(s);
            float h = Math.Max(1, p.Y);
            foreach (int side in new[] { -1, 1 })
            {
                var pier = new Entity("Pier", go);
                pier.Transform.Position = new Vector3(p.X, (h + RiverBed) / 2, p.Z) + path.RightAt(s) * side * (width - 1);
                pier.Transform.Rotation = Maths.LookRotation(f);
                pier.Transform.LocalScale = new Vector3(1.2f, h - RiverBed, 2f);
                pier.AddComponent<MeshSource>().Mesh = Primitives.Get(PrimitiveShape.Cube);
                pier.AddComponent<MeshDrawer>().Material = TrackMaterials.Concrete;
            }
        }
        var deck = new MeshData();
        Patch(deck, path, b.from, b.to, -width, width, -0.6f);
        deck.ToObject("Deck", go, TrackMaterials.Concrete, solid: false);
    }

    /// <summary>The river's water and its muddy banks sloping down from the grass into it.</summary>
    static void Channel(River r, Transform root, Material grass)
    {
        var go = new Entity("River", root).Transform;
        float hl = r.halfLength;
        float x0 = -r.left - BankWidth, x1 = r.right + BankWidth, z0 = -hl - BankWidth, z1 = hl + BankWidth;
        // the water fills the whole hole in the grass; the banks rise out of it, so its edge is where they cross it
        var water = new MeshData();
        water.Quad(water.Add(r.At(x0, z0, WaterTop), Vector3.UnitY, new Vector2(x0 / 40, 0)),
            water.Add(r.At(x0, z1, WaterTop), Vector3.UnitY, new Vector2(x0 / 40, (z1 - z0) / 6)),
            water.Add(r.At(x1, z1, WaterTop), Vector3.UnitY, new Vector2(x1 / 40, (z1 - z0) / 6)),
            water.Add(r.At(x1, z0, WaterTop), Vector3.UnitY, new Vector2(x1 / 40, 0)));
        FixWinding(water);
        water.ToObject("Water", go, TrackMaterials.Water, solid: false);

        // the banks run round the hole's edge in short pieces; the foot of each wanders in and out, so the
        // waterline meanders, and grass runs a wandering way down each bank before the mud begins
        var outer = new[] { (x0, z0), (x0, z1), (x1, z1), (x1, z0) };
        var inner = new[] { (-r.left, -hl), (-r.left, hl), (r.right, hl), (r.right, -hl) };
        var upper = new MeshData();
        var lower = new MeshData();
        const float piece = 3f;
        float walked = 0;
        for (int k = 0; k < 4; k++)
        {
            int k2 = (k + 1) % 4;
            float side = MathF.Max(MathF.Abs(outer[k2].Item1 - outer[k].Item1), MathF.Abs(outer[k2].Item2 - outer[k].Item2));
            int count = Math.Max(1, (int)MathF.Ceiling(side / piece));
            for (int j = 0; j < count; j++)
            {
                float ta = (float)j / count, tb = (float)(j + 1) / count;
                BankPiece(upper, lower, r, outer[k], outer[k2], inner[k], inner[k2], ta, tb, walked + ta * side, walked + tb * side);
            }
            walked += side;
        }
        FixWinding(upper);
        FixWinding(lower);
        upper.ToObject("River banks grass", go, grass, solid: false);
        lower.ToObject("River banks", go, TrackMaterials.Mud, solid: false);
    }

    /// <summary>How far the foot of a bank at <paramref name="walked"/> metres round the river leans out (positive,
    /// a steeper bank and a wider river) or in.</summary>
    static float BankLean(float walked) =>
        Math.Clamp(0.35f * MathF.Sin(walked * 0.11f) + 0.25f * MathF.Sin(walked * 0.29f + 1.7f) - 0.15f, -0.8f, 0.5f);

    /// <summary>Where the grass gives way to mud, as a share of the way down the bank.</summary>
    static float GrassLine(float walked) => 0.2f + 0.08f * MathF.Sin(walked * 0.37f + 2f);

    static void BankPiece(MeshData upper, MeshData lower, River r, (float, float) oa, (float, float) ob,
        (float, float) ia, (float, float) ib, float ta, float tb, float wa, float wb)
    {
        Vector3 Outer(float t) => r.At(oa.Item1 + (ob.Item1 - oa.Item1) * t, oa.Item2 + (ob.Item2 - oa.Item2) * t, GrassTop);
        Vector3 Foot(float t, float walked)
        {
            float x = ia.Item1 + (ib.Item1 - ia.Item1) * t, z = ia.Item2 + (ib.Item2 - ia.Item2) * t;
            float ox = oa.Item1 + (ob.Item1 - oa.Item1) * t, oz = oa.Item2 + (ob.Item2 - oa.Item2) * t;
            float lean = BankLean(walked);
            return r.At(x + (ox - x) * lean, z + (oz - z) * lean, RiverBed);
        }
        var o1 = Outer(ta);
        var o2 = Outer(tb);
        var f1 = Foot(ta, wa);
        var f2 = Foot(tb, wb);
        var m1 = Vector3.Lerp(o1, f1, GrassLine(wa));
        var m2 = Vector3.Lerp(o2, f2, GrassLine(wb));
        var n = Vector3.Normalize(Vector3.Cross(o2 - o1, f1 - o1));
        if (n.Y < 0) n = -n;
        float u1 = wa / 4, u2 = wb / 4;
        upper.Quad(upper.Add(o1, n, new Vector2(u1, 0)), upper.Add(o2, n, new Vector2(u2, 0)),
            upper.Add(m2, n, new Vector2(u2, 0.5f)), upper.Add(m1, n, new Vector2(u1, 0.5f)));
        lower.Quad(lower.Add(m1, n, new Vector2(u1, 0)), lower.Add(m2, n, new Vector2(u2, 0)),
            lower.Add(f2, n, new Vector2(u2, 2)), lower.Add(f1, n, new Vector2(u1, 2)));
    }

    /// <summary>Turns every triangle to face up, whichever way its corners were listed.</summary>
    static void FixWinding(MeshData m)
    {
        var t = m.triangles;
        for (int i = 0; i < t.Count; i += 3)
        {
            var a = m.vertices[t[i]];
            var n = Vector3.Cross(m.vertices[t[i + 1]] - a, m.vertices[t[i + 2]] - a);
            // a triangle listed clockwise as seen from above has its cross product pointing up
            if (n.Y < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
    }

    /// <summary>True when <paramref name="p"/> is farther than <paramref name="clearance"/> from the centreline, leaving
    /// out the stretch around <paramref name="skipAt"/> (the bridge itself).</summary>
    static bool FarFromRoad(TrackPath path, Vector3 p, float clearance, float skipAt, float skipLength)
    {
        float c2 = clearance * clearance;
        for (int i = 0; i < path.Count; i++)
        {
            float s = i * path.Step;
            float gap = MathF.Abs(path.Wrap(s - skipAt + path.Length / 2) - path.Length / 2);
            if (gap < skipLength) continue;
            var q = path.Point(i);
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < c2) return false;
        }
        return true;
    }

    /// <summary>
    /// Grass all around the circuit: a solid slab whose top is at height 0 under the track, and drawn grass a little
    /// lower that runs out to the hills on the horizon, with a hole where a river runs.
    /// </summary>
    static void Ground(TrackPath path, Material grass, Transform root, River? river)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < path.Count; i++)
        {
            min = Vector3.Min(min, path.Point(i));
            max = Vector3.Max(max, path.Point(i));
        }
        const float margin = 150;
        var size = new Vector3(max.X - min.X + 2 * margin, 2, max.Z - min.Z + 2 * margin);
        var centre = new Vector3((min.X + max.X) / 2, 0, (min.Z + max.Z) / 2);
        var go = new Entity("Grass", root) { Tag = "Ground" };
        go.Transform.Position = centre - Vector3.UnitY;
        go.AddComponent<BoxCollider>(c => c.Size = size);

        // the drawn grass is a square in the river's frame (any frame does: its edge lies behind the hills), cut
        // into the four strips round the river's hole
        var along = river?.along ?? Vector3.UnitZ;
        var across = river?.across ?? Vector3.UnitX;
        var o = river != null ? new Vector3(river.Value.centre.X, 0, river.Value.centre.Z) : centre;
        float reach = Vector3.Distance(o, centre) + HillsFar + 100;
        var m = new MeshData();
        void Rect(float x0, float z0, float x1, float z1)
        {
            Vector3 P(float x, float z) => o + across * x + along * z + new Vector3(0, GrassTop, 0) - go.Transform.Position;
            Vector2 U(float x, float z) { var p = o + across * x + along * z; return new Vector2(p.X, p.Z) / 6; }
            m.Quad(m.Add(P(x0, z0), Vector3.UnitY, U(x0, z0)), m.Add(P(x0, z1), Vector3.UnitY, U(x0, z1)),
                m.Add(P(x1, z1), Vector3.UnitY, U(x1, z1)), m.Add(P(x1, z0), Vector3.UnitY, U(x1, z0)));
        }
        if (river is { } r)
        {
            float hl = r.halfLength + BankWidth, l = -r.left - BankWidth, rt = r.right + BankWidth;
            Rect(-reach, -reach, l, reach);
            Rect(rt, -reach, reach, reach);
            Rect(l, -reach, rt, -hl);
            Rect(l, hl, rt, reach);
        }
        else Rect(-reach, -reach, reach, reach);
        FixWinding(m);
        go.AddComponent<MeshSource>().Mesh = m.ToMesh("Grass");
        go.AddComponent<MeshDrawer>(d => { d.Material = grass; d.CastShadows = ShadowCasting.Off; });
    }

    /// <summary>Distance of the near and the far ring of hills from the circuit's middle: inside the cameras' far plane.</summary>
    public const float HillsNear = 1150, HillsFar = 1500;

    /// <summary>
    /// Two rings of hills round the circuit, in the theme's colour fading into the haze of the horizon: they hide
    /// the grass's edge and give each circuit its skyline. A few hundred large triangles, unlit.
    /// </summary>
    static void Hills(TrackPath path, TrackTheme theme, Transform root, int seed)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < path.Count; i++)
        {
            min = Vector3.Min(min, path.Point(i));
            max = Vector3.Max(max, path.Point(i));
        }
        var centre = new Vector3((min.X + max.X) / 2, 0, (min.Z + max.Z) / 2);
        var m = new MeshData();
        var random = new Random(seed);
        Ring(m, centre, HillsFar, theme.farLow, theme.farHigh, Color.Lerp(theme.hills, theme.horizon, 0.62f), theme, random);
        Ring(m, centre, HillsNear, theme.nearLow, theme.nearHigh, Color.Lerp(theme.hills, theme.horizon, 0.38f), theme, random);
        var go = new Entity("Hills", root);
        go.AddComponent<MeshSource>().Mesh = m.ToMesh("Hills");
        go.AddComponent<MeshDrawer>(d => { d.Material = TrackMaterials.Distant; d.CastShadows = ShadowCasting.Off; });
    }

    static void Ring(MeshData m, Vector3 centre, float radius, float low, float high, Color colour, TrackTheme theme, Random random)
    {
        const int segments = 72;
        // a sum of a few waves of random phase: rolling tops, never a regular pattern
        var phase = new float[4];
        for (int k = 0; k < phase.Length; k++) phase[k] = (float)random.NextDouble() * MathF.Tau;
        float Height(float a)
        {
            float h = 0.45f * MathF.Sin(2 * a + phase[0]) + 0.3f * MathF.Sin(5 * a + phase[1]) + 0.17f * MathF.Sin(11 * a + phase[2])
                + 0.08f * MathF.Sin(23 * a + phase[3]);
            return low + (high - low) * (h + 1) / 2;
        }
        var foot = Color.Lerp(colour, theme.horizon, 0.35f);
        int first = m.vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float h = Height(a);
            var top = h > theme.snowLine ? Color.Lerp(new Color(0.94f, 0.95f, 0.97f), theme.horizon, 0.3f) : colour;
            m.Add(centre + dir * radius + new Vector3(0, GrassTop - 2, 0), -dir, Vector2.Zero, foot);
            m.Add(centre + dir * radius + new Vector3(0, h, 0), -dir, Vector2.Zero, top);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + 2 * i;
            // seen from the middle of the ring
            m.Quad(a, a + 1, a + 3, a + 2);
        }
    }
}
