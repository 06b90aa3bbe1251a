using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Content.Cars;

/// <summary>
/// A car's body shell, lofted from cross-sections along the car: floor, wheel wells cut round the tyres, sides,
/// shoulders, bonnet and boot deck, and a cabin whose glass and pillars come out of the same sections. Sub-meshes:
/// 0 paint (the livery slot), 1 glass, 2 black trim (sills, bumpers, wells, floor), 3 the stripe.
/// <para>Paint texture layout, one square image: the right side (seen from the right, nose to the right) in
/// v 0–0.25, the left side (seen from the left, nose to the left) in v 0.25–0.5, the top (bonnet, roof, boot;
/// nose to the right, the car's right side down) in v 0.5–0.95, and the front (u 0–0.5) and rear (u 0.5–1) faces in
/// v 0.95–1.</para>
/// </summary>
public static class CarBody
{
    public const int PaintSlot = 0, GlassSlot = 1, TrimSlot = 2, StripeSlot = 3;

    /// <summary>Tyre width the arches are cut for: broad, so the tread reads from the chase camera.</summary>
    public static float TyreWidth(CarModel m) => TyreWidth(m.wheelRadius);
    public static float TyreWidth(float wheelRadius) => wheelRadius * 0.9f;

    /// <summary>
    /// Half the distance between the left and right wheel centres: the tyre's outer wall stands just proud of the
    /// flared arch, so from behind its shoulder shows beside the narrower tail.
    /// </summary>
    public static float TrackHalf(CarModel m) => m.width / 2f + m.fenderFlare + 0.06f - TyreWidth(m) / 2f;

    /// <summary>Clearance kept between the body and the space a tyre can reach.</summary>
    public const float Clearance = 0.025f;

    enum Part { Floor, Well, Sill, Side, Shoulder, Deck, Pillar, Roof }

    static readonly Dictionary<(string, bool), Mesh> _shared = new();

    /// <summary>One shared shell per model (every car of a model draws the same mesh).</summary>
    public static Mesh For(CarModel m) => Shared(m, false);

    /// <summary>
    /// The same shell lofted from a third as many sections with fewer points each: what a car far from the camera
    /// and the sun's shadow map draw. Same sub-meshes and texture layout, within the full shell's outline.
    /// </summary>
    public static Mesh Coarse(CarModel m) => Shared(m, true);

    /// <summary>Beyond this distance from the camera a car draws its coarse shell.</summary>
    public const float CoarseDistance = 22f;

    static Mesh Shared(CarModel m, bool coarse)
    {
        lock (_shared)
        {
            if (!_shared.TryGetValue((m.name, coarse), out var mesh) || !EngineObject.IsAlive(mesh))
                _shared[(m.name, coarse)] = mesh = Build(m, coarse);
            return mesh;
        }
    }

    /// <summary>The local centres of the four wheels at rest, in the car's wheel order.</summary>
    public static Vector3[] WheelPlaces(CarModel m)
    {
        float trackHalf = TrackHalf(m);
        float y = m.wheelRadius, z = m.wheelBase / 2f;
        return new Vector3[] { new(-trackHalf, y, z), new(trackHalf, y, z), new(-trackHalf, y, -z), new(trackHalf, y, -z) };
    }

    /// <summary>Radius around the steer axis that holds the tyre at any steer angle.</summary>
    public static float SweptRadius(CarModel m)
    {
        float w = TyreWidth(m) / 2f;
        return MathF.Sqrt(m.wheelRadius * m.wheelRadius + w * w);
    }

    /// <summary>Roof height of the cabin's middle.</summary>
    public static float RoofHeight(CarModel m) => m.rideHeight + m.bodyHeight + m.cabinHeight;

    /// <summary>Height of the deck at the very back (where a spoiler stands).</summary>
    public static float TailDeckHeight(CarModel m) => m.rideHeight + m.bodyHeight - m.tailDrop;

    /// <summary>Height of the bonnet's and boot's middle at <paramref name="z"/> along the car.</summary>
    public static float DeckHeight(CarModel m, float z) => Measure(m).Deck(z);

    /// <summary>Half the body's width at the very front and back.</summary>
    public static float EndHalfWidth(CarModel m) => Measure(m).PlanHalfWidth(m.length / 2f);

    // ---- the shape ----

    sealed class Shape
    {
        public required CarModel M;
        public float HalfL, HalfW, Floor, Top, Roof, TrackHalf, WellIn;
        public float ArchY, ArchR, FloorCross; // arch circle: centre height, radius; half-width where it meets the floor
        public float WsBase, WsTop, BlTop, BlBase;  // windscreen and rear window, z
        public readonly float[] Axles = new float[2];

        public float PlanHalfWidth(float z)
        {
            float c = M.cornerRadius, over = MathF.Abs(z) - (HalfL - c);
            float hw = HalfW;
            if (over > 0) hw -= c - MathF.Sqrt(MathF.Max(0f, c * c - over * over)) * 0.9f - c * 0.1f;
            // the tail narrows behind the rear arches, so the rear tyres show beside the bumper
            float tail = Maths.InverseLerp(Axles[1], -HalfL, z);
            hw -= M.tailTaper * tail * tail * (3f - 2f * tail);
            // flares: the body widens a little over each wheel
            foreach (var a in Axles)
            {
                float d = MathF.Abs(z - a) / (ArchR + 0.25f);
                if (d < 1) hw += M.fenderFlare * (0.5f + 0.5f * MathF.Cos(d * MathF.PI));
            }
            return hw;
        }

        /// <summary>Top of the wheel well at z (the floor where there is no arch).</summary>
        public float WellTop(float z)
        {
            float best = Floor;
            foreach (var a in Axles)
            {
                float dz = z - a;
                if (MathF.Abs(dz) < ArchR) best = MathF.Max(best, ArchY + MathF.Sqrt(ArchR * ArchR - dz * dz));
            }
            return best;
        }

        /// <summary>Height of the shoulder line: the deck edge, raised over the arches.</summary>
        public float Shoulder(float z)
        {
            float y = Deck(z) - 0.04f;
            foreach (var a in Axles)
            {
                float dz = z - a, r = ArchR + 0.2f;
                if (MathF.Abs(dz) < r)
                    y = MathF.Max(y, ArchY + ArchR + 0.06f - (1f - MathF.Cos(dz / r * MathF.PI * 0.5f)) * 0.25f);
            }
            return y;
        }

        /// <summary>Height of the deck's middle: the body top, dropping to the nose and the tail.</summary>
        public float Deck(float z)
        {
            float y = Top;
            float nose = Maths.InverseLerp(HalfL - M.noseLength, HalfL, z);
            y -= M.noseDrop * nose * nose;
            float tail = Maths.InverseLerp(-HalfL + M.tailLength, -HalfL, z);
            y -= M.tailDrop * MathF.Sqrt(tail);
            return y;
        }

        /// <summary>Floor height: lifted under the overhangs.</summary>
        public float FloorAt(float z)
        {
            float front = Maths.InverseLerp(Axles[0] + ArchR, HalfL, z), back = Maths.InverseLerp(Axles[1] - ArchR, -HalfL, z);
            return Floor + 0.08f * front * front + M.diffuserLift * back * back;
        }

        /// <summary>How far the cabin stands up at z: 0 on bonnet and boot, 1 under the roof.</summary>
        public float Cabin(float z)
        {
            if (z >= WsBase || z <= BlBase) return 0f;
            if (z > WsTop) return (WsBase - z) / (WsBase - WsTop);
            if (z < BlTop) return (z - BlBase) / (BlTop - BlBase);
            return 1f;
        }
    }

    static Shape Measure(CarModel m)
    {
        var s = new Shape
        {
            M = m,
            HalfL = m.length / 2f,
            HalfW = m.width / 2f,
            Floor = m.rideHeight,
            Top = m.rideHeight + m.bodyHeight,
            Roof = RoofHeight(m),
            TrackHalf = TrackHalf(m),
        };
        s.Axles[0] = m.wheelBase / 2f;
        s.Axles[1] = -m.wheelBase / 2f;
        float R = SweptRadius(m) + Clearance;
        s.WellIn = s.TrackHalf - R;
        // the smallest circle over the wheel that holds, above the floor, every place the tyre reaches: its centre
        // travels the whole suspension stroke and the steered tyre fits inside a circle of radius R round it
        float hi = m.wheelRadius + CarBuilder.SuspensionDistance / 2f, lo = hi - CarBuilder.SuspensionDistance;
        float bestR = float.MaxValue, bestY = hi;
        for (float yc = m.wheelRadius - 0.1f; yc <= hi + 0.1f; yc += 0.0025f)
        {
            float need = 0;
            for (int k = 0; k <= 40; k++)
            {
                // the capsule's outline seen from the side, above the floor
                float a = k / 40f * MathF.PI;
                var top = new Vector2(R * MathF.Cos(a), hi + R * MathF.Sin(a));
                need = MathF.Max(need, Vector2.Distance(top, new Vector2(0, yc)));
                float y = MathF.Max(s.Floor, lo - R + 2 * R * k / 40f);
                if (y > hi) continue;
                float across = y >= lo ? R : MathF.Sqrt(MathF.Max(0, R * R - (lo - y) * (lo - y)));
                need = MathF.Max(need, Vector2.Distance(new Vector2(across, y), new Vector2(0, yc)));
            }
            if (need < bestR) { bestR = need; bestY = yc; }
        }
        s.ArchY = bestY;
        s.ArchR = bestR + 0.005f;
        s.FloorCross = MathF.Sqrt(MathF.Max(0, s.ArchR * s.ArchR - (s.Floor - s.ArchY) * (s.Floor - s.ArchY)));

        float cabinZ = -m.cabinBack, half = m.cabinLength / 2f;
        s.WsTop = cabinZ + half - m.windscreenRun * 0.35f;
        s.WsBase = s.WsTop + m.windscreenRun;
        s.BlTop = cabinZ - half + m.rearWindowRun * 0.35f - m.roofStretch;
        s.BlBase = MathF.Max(-s.HalfL + 0.06f, s.BlTop - m.rearWindowRun);
        return s;
    }

    /// <summary>The stations along the car: evenly spread, denser round the arches and at the cabin's edges.</summary>
    static List<float> Stations(Shape s, bool coarse)
    {
        var z = new List<float>();
        int even = (int)MathF.Ceiling(s.M.length / (coarse ? 0.9f : 0.3f));
        for (int i = 0; i <= even; i++) z.Add(-s.HalfL + s.M.length * i / even);
        foreach (var a in s.Axles)
        {
            z.Add(a - s.FloorCross - 0.004f);
            z.Add(a + s.FloorCross + 0.004f);
            float phi0 = MathF.Acos(Math.Clamp(s.FloorCross / s.ArchR, -1f, 1f));
            int n = coarse ? 4 : 8;
            for (int k = 0; k <= n; k++)
            {
                float phi = phi0 + (MathF.PI - 2 * phi0) * k / n;
                z.Add(a + s.ArchR * MathF.Cos(phi));
            }
        }
        z.Add(s.WsBase); z.Add(s.WsTop); z.Add(s.BlTop); z.Add(s.BlBase);
        z.Sort();
        var kept = new List<float> { z[0] };
        float gap = coarse ? 0.05f : 0.012f;
        foreach (var v in z)
            if (v - kept[^1] > gap && v < s.HalfL) kept.Add(v);
        if (s.HalfL - kept[^1] < 0.05f) kept.RemoveAt(kept.Count - 1);
        kept.Add(s.HalfL);
        kept[0] = -s.HalfL;
        return kept;
    }

    /// <summary>The right half of one section, bottom middle to top middle, with each point's part.</summary>
    static void Section(Shape s, float z, List<Vector2> pts, List<Part> parts, bool coarse)
    {
        pts.Clear();
        parts.Clear();
        var m = s.M;
        float hw = s.PlanHalfWidth(z);
        float floor = s.FloorAt(z);
        float well = MathF.Max(floor, s.WellTop(z));
        float shoulder = s.Shoulder(z), deck = s.Deck(z);
        float wellIn = MathF.Min(s.WellIn, hw - 0.1f);

        void Add(float x, float y, Part p) { pts.Add(new Vector2(x, y)); parts.Add(p); }
        Add(0, floor, Part.Floor);
        Add(wellIn, floor, Part.Well);
        Add(wellIn, well, Part.Well);
        // the sill rounds under; inside an arch the skin starts at the arch edge
        float sillTop = floor + 0.12f;
        float sideLow = MathF.Max(well, floor);
        Add(hw - 0.05f, sideLow, Part.Sill);
        float skinBottom = MathF.Max(sideLow, MathF.Min(sillTop, shoulder - 0.05f));
        Add(hw - 0.01f, MathF.Max(sideLow, floor + 0.04f), Part.Sill);
        Add(hw, skinBottom, Part.Side);
        // the side: widest a little below the shoulder, leaning in at the top
        for (int k = 1; k <= (coarse ? 0 : 2); k++)
        {
            float t = k / 3f;
            float y = skinBottom + (shoulder - skinBottom) * t;
            Add(hw + 0.015f * MathF.Sin(t * MathF.PI), y, Part.Side);
        }
        // the shoulder rounds over into the deck
        float r = m.shoulderRound;
        for (int k = 0; k <= 2; k += coarse ? 2 : 1)
        {
            float a = k / 2f * MathF.PI / 2f;
            Add(hw - r + r * MathF.Cos(a), shoulder + r * 0.6f * MathF.Sin(a), Part.Shoulder);
        }
        float deckEdgeX = hw - r, deckEdgeY = shoulder + r * 0.6f;
        // the deck crowns toward the middle
        float belt = MathF.Min(hw * m.beltWidth, deckEdgeX - 0.03f);
        float DeckY(float x) => deck + (deckEdgeY - deck) * MathF.Pow(Math.Clamp(x / deckEdgeX, 0f, 1f), 3f);
        float xMid = (deckEdgeX + belt) / 2f;
        Add(xMid, DeckY(xMid), Part.Deck);
        Add(belt, DeckY(belt), Part.Pillar);
        // the cabin: side glass leaning in, then the roof across
        float c = s.Cabin(z);
        float baseY = DeckY(belt);
        float roofY = Maths.LerpUnclamped(baseY, s.Roof, c);
        float roofX = belt - m.tumblehome * c;
        Add(roofX, roofY, Part.Roof);
        for (int k = coarse ? 2 : 1; k <= 2; k++)
        {
            float x = roofX * (1f - k / 2f);
            float cabinTop = s.Roof + 0.03f * (1f - (x / MathF.Max(roofX, 0.01f)) * (x / MathF.Max(roofX, 0.01f)));
            Add(x, Maths.LerpUnclamped(DeckY(x), cabinTop, c), Part.Roof);
        }
    }

    sealed class Builder
    {
        public readonly List<Vector3> Pos = new(), Nor = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int>[] Tris = { new(), new(), new(), new() };

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Pos.Add(p); Nor.Add(n); Uv.Add(uv);
            return Pos.Count - 1;
        }

        /// <summary>A triangle wound to face along <paramref name="facing"/>.</summary>
        public void Tri(int slot, int a, int b, int c, Vector3 facing)
        {
            var n = Vector3.Cross(Pos[b] - Pos[a], Pos[c] - Pos[a]);
            if (n.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
            var t = Tris[slot];
            t.Add(a); t.Add(b); t.Add(c);
        }
    }

    static Vector2 SideUv(Shape s, Vector3 p)
    {
        float u = (p.Z + s.HalfL) / (2 * s.HalfL);
        // the painted side runs from the floor to the top of the shoulders
        float hi = MathF.Max(s.Top, s.ArchY + s.ArchR + 0.06f) + s.M.shoulderRound * 0.6f;
        float v = Maths.Clamp01((p.Y - s.Floor) / (hi - s.Floor)) * 0.25f;
        return p.X >= 0 ? new Vector2(u, v) : new Vector2(1f - u, 0.25f + v);
    }

    static Vector2 TopUv(Shape s, Vector3 p)
    {
        float w = s.HalfW + s.M.fenderFlare + 0.05f;
        return new Vector2((p.Z + s.HalfL) / (2 * s.HalfL), 0.5f + Maths.Clamp01((w - p.X) / (2 * w)) * 0.45f);
    }

    static Vector2 EndUv(Shape s, Vector3 p)
    {
        float w = s.HalfW + s.M.fenderFlare + 0.05f;
        float u = Maths.Clamp01((p.X + w) / (2 * w)) * 0.5f;
        float v = 0.95f + Maths.Clamp01(p.Y / (s.Roof + 0.05f)) * 0.05f;
        return p.Z > 0 ? new Vector2(0.5f - u, v) : new Vector2(0.5f + u, v);
    }

    static Mesh Build(CarModel m, bool coarse)
    {
        var s = Measure(m);
        var zs = Stations(s, coarse);
        var half = new List<Vector2>();
        var parts = new List<Part>();
        Section(s, 0, half, parts, coarse);
        int h = half.Count - 1;      // points of a half ring past the bottom middle
        int ring = 2 * h + 1;         // left top middle, down the left, bottom middle, up the right, right top middle
        int ns = zs.Count;
        var grid = new Vector3[ns, ring];
        var ringPart = new Part[ring];
        for (int i = 0; i < ns; i++)
        {
            Section(s, zs[i], half, parts, coarse);
            for (int k = 0; k <= h; k++)
            {
                grid[i, h + k] = new Vector3(half[k].X, half[k].Y, zs[i]);
                grid[i, h - k] = new Vector3(-half[k].X, half[k].Y, zs[i]);
                ringPart[h + k] = ringPart[h - k] = parts[k];
            }
        }

        // smooth normals from the grid's own directions; collapsed points borrow a wider step
        var normals = new Vector3[ns, ring];
        for (int i = 0; i < ns; i++)
            for (int j = 0; j < ring; j++)
            {
                Vector3 dj = Vector3.Zero, di = Vector3.Zero;
                for (int step = 1; step < ring && dj.LengthSquared() < 1e-8f; step++)
                    dj = grid[i, Math.Min(ring - 1, j + step)] - grid[i, Math.Max(0, j - step)];
                for (int step = 1; step < ns && di.LengthSquared() < 1e-8f; step++)
                    di = grid[Math.Min(ns - 1, i + step), j] - grid[Math.Max(0, i - step), j];
                var n = Maths.SafeNormalize(Vector3.Cross(dj, di));
                normals[i, j] = n == Vector3.Zero ? (j < h ? -Vector3.UnitX : Vector3.UnitX) : n;
            }

        var b = new Builder();
        var cache = new Dictionary<(int, int, int), int>();
        int Vertex(int i, int j, int panel)
        {
            if (cache.TryGetValue((i, j, panel), out int v)) return v;
            var p = grid[i, j];
            var uv = panel == 1 ? TopUv(s, p) : SideUv(s, p);
            return cache[(i, j, panel)] = b.Add(p, normals[i, j], uv);
        }

        float stripeHalf = m.stripeWidth / 2f;
        for (int i = 0; i + 1 < ns; i++)
        {
            float zc = (zs[i] + zs[i + 1]) / 2f;
            float cabin = s.Cabin(zc);
            bool windscreen = zc < s.WsBase - 0.02f && zc > s.WsTop + 0.02f;
            bool rearWindow = zc < s.BlTop - 0.02f && zc > s.BlBase + 0.02f;
            bool sideGlass = cabin > 0.05f && zc < s.WsBase - 0.28f && zc > s.BlBase + 0.18f && !(m.bPillar && MathF.Abs(zc - s.M.bPillarAt) < 0.05f);
            for (int j = 0; j + 1 < ring; j++)
            {
                // a quad's part is that of its lower end on the ring
                int lower = j < h ? j + 1 : j;
                var part = ringPart[lower];
                bool right = j >= h;
                int slot = PaintSlot, panel = 0;
                switch (part)
                {
                    case Part.Floor: case Part.Well: case Part.Sill: slot = TrimSlot; break;
                    case Part.Side: break;
                    case Part.Shoulder:
                        // the upper half of the rounding belongs to the top's texture space
                        panel = (right ? j - h : h - j - 1) >= IndexOf(parts, Part.Shoulder) + 1 ? 1 : 0;
                        break;
                    case Part.Deck: panel = 1; break;
                    case Part.Pillar: panel = 1; if (sideGlass) slot = GlassSlot; break;
                    case Part.Roof:
                        panel = 1;
                        bool edge = (right ? j - h : h - j - 1) == IndexOf(parts, Part.Roof);
                        if ((windscreen || rearWindow) && !edge) slot = GlassSlot;
                        break;
                }
                // bumpers: the sides' lowest band at the overhangs is trim
                if (part == Part.Side && (zc > s.Axles[0] + s.ArchR + 0.05f || zc < s.Axles[1] - s.ArchR - 0.05f)
                    && grid[i, lower].Y < s.FloorAt(zc) + 0.16f) slot = TrimSlot;
                int a = Vertex(i, j, panel), bb = Vertex(i, j + 1, panel), c = Vertex(i + 1, j + 1, panel), d = Vertex(i + 1, j, panel);
                var facing = normals[i, j] + normals[i, j + 1] + normals[i + 1, j] + normals[i + 1, j + 1];
                b.Tri(slot, a, bb, c, facing);
                b.Tri(slot, a, c, d, facing);
            }

            // the stripe rides just above the bonnet, roof and boot, along the middle
            if (stripeHalf > 0 && !windscreen && !rearWindow && zc > s.BlBase - 0.9f)
            {
                var p0 = grid[i, ring - 1]; var p1 = grid[i + 1, ring - 1];
                if (MathF.Abs(p1.Y - p0.Y) < 0.25f)
                {
                    var up = new Vector3(0, 0.006f, 0);
                    int q0 = b.Add(p0 + up - new Vector3(stripeHalf, 0, 0), Vector3.UnitY, TopUv(s, p0));
                    int q1 = b.Add(p0 + up + new Vector3(stripeHalf, 0, 0), Vector3.UnitY, TopUv(s, p0));
                    int q2 = b.Add(p1 + up + new Vector3(stripeHalf, 0, 0), Vector3.UnitY, TopUv(s, p1));
                    int q3 = b.Add(p1 + up - new Vector3(stripeHalf, 0, 0), Vector3.UnitY, TopUv(s, p1));
                    b.Tri(StripeSlot, q0, q1, q2, Vector3.UnitY);
                    b.Tri(StripeSlot, q0, q2, q3, Vector3.UnitY);
                }
            }
        }

        // flat front and rear faces: bands from the floor up to the shoulder (the lower ones are the bumpers), then
        // strips down from the deck's outline to the shoulder line, so no two triangles overlap
        int shoulder0 = IndexOf(parts, Part.Shoulder);
        foreach (int i in new[] { 0, ns - 1 })
        {
            var facing = i == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            int Flat(Vector3 p) => b.Add(p, facing, EndUv(s, p));
            float bumperTop = s.FloorAt(grid[i, h].Z) + 0.2f;
            for (int k = 0; k < shoulder0; k++)
            {
                var r0 = grid[i, h + k]; var r1 = grid[i, h + k + 1];
                var l0 = grid[i, h - k]; var l1 = grid[i, h - k - 1];
                int slot = parts[k] is Part.Floor or Part.Well or Part.Sill || r1.Y < bumperTop ? TrimSlot : PaintSlot;
                int a = Flat(r0), bb = Flat(r1), c = Flat(l1), d = Flat(l0);
                b.Tri(slot, a, bb, c, facing);
                b.Tri(slot, a, c, d, facing);
            }
            float line = grid[i, h + shoulder0].Y;
            for (int k = shoulder0; k < h; k++)
                foreach (int sign in new[] { 1, -1 })
                {
                    var p0 = grid[i, h + sign * k]; var p1 = grid[i, h + sign * (k + 1)];
                    int a = Flat(p0), bb = Flat(p1), c = Flat(new Vector3(p1.X, line, p1.Z)), d = Flat(new Vector3(p0.X, line, p0.Z));
                    b.Tri(PaintSlot, a, bb, c, facing);
                    b.Tri(PaintSlot, a, c, d, facing);
                }
        }

        var mesh = new Mesh(m.name + (coarse ? " coarse body" : " body"));
        mesh.SetVertices(b.Pos);
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Nor));
        mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Uv));
        mesh.SubMeshCount = b.Tris.Length;
        for (int t = 0; t < b.Tris.Length; t++) mesh.SetTriangles(b.Tris[t], t);
        mesh.RecalculateBounds();
        return mesh;
    }

    static int IndexOf(List<Part> parts, Part p) => parts.IndexOf(p);
}
