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

    /// <summary>Layer of the road, verges, barriers and grass: the cars drive on it, the AI's obstacle rays look past it.</summary>
    public const int SurfaceLayer = 8;

    /// <summary>What the computer drivers' rays see: cars and loose props, not the track itself or trigger volumes.</summary>
    public const int AiRayLayers = ~((1 << TriggerLayer) | (1 << SurfaceLayer));

    const float RoadLift = 0.03f, VergeLift = 0.02f, BarrierThickness = 0.5f;

    public static TrackPath Build(TrackDesign design, Transform parent)
    {
        var path = new TrackPath(design.points);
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

        var road = new MeshData();
        Band(road, path, -half, half, RoadLift, design.roadWidth);
        road.ToObject("Road", root, tarmac, "Road");

        var verges = new MeshData();
        Band(verges, path, -edge, -half, VergeLift, 4);
        Band(verges, path, half, edge, VergeLift, 4);
        verges.ToObject("Verges", root, verge, "Ground");

        var walls = new MeshData();
        Wall(walls, path, -edge - BarrierThickness, -edge, design.barrierHeight);
        Wall(walls, path, edge, edge + BarrierThickness, design.barrierHeight);
        walls.ToObject("Barriers", root, TrackMaterials.Barrier, castShadows: true);

        var banks = new MeshData();
        Embankments(banks, path, design, edge + BarrierThickness);
        if (!banks.IsEmpty) banks.ToObject("Embankments", root, grass, "Ground");

        Markings(path, design, root);
        foreach (var b in design.bridges) Bridge(path, b, edge + BarrierThickness, root);
        Ground(path, grass, root);
        foreach (var t in root.GetComponentsInDescendants<Transform>()) t.Entity.Layer = SurfaceLayer;
        return path;
    }

    /// <summary>A flat band between two lateral offsets; v runs along the road in units of <paramref name="tile"/> metres.</summary>
    static void Band(MeshData m, TrackPath path, float left, float right, float lift, float tile)
    {
        int n = path.Count;
        int first = m.vertices.Count;
        for (int i = 0; i <= n; i++)
        {
            var p = path.Point(i) + new Vector3(0, lift, 0);
            var r = path.Right(i);
            float v = i * path.Step / tile;
            m.Add(p + r * left, Vector3.UnitY, new Vector2(0, v));
            m.Add(p + r * right, Vector3.UnitY, new Vector2(1, v));
        }
        for (int i = 0; i < n; i++)
        {
            int a = first + 2 * i;
            m.Quad(a, a + 2, a + 3, a + 1);
        }
    }

    /// <summary>A barrier between two lateral offsets: both faces and the top, so it blocks from either side.</summary>
    static void Wall(MeshData m, TrackPath path, float inner, float outer, float height)
    {
        Face(m, path, inner, height, -1);
        Face(m, path, outer, height, +1);
        Band(m, path, inner, outer, height, 2);
    }

    static void Face(MeshData m, TrackPath path, float offset, float height, int facing)
    {
        int n = path.Count;
        int first = m.vertices.Count;
        for (int i = 0; i <= n; i++)
        {
            var p = path.Point(i);
            var r = path.Right(i);
            var bottom = p + r * offset - new Vector3(0, 0.5f, 0);
            var normal = r * facing;
            float v = i * path.Step / 2;
            m.Add(bottom, normal, new Vector2(v, 0));
            m.Add(bottom + new Vector3(0, height + 0.5f, 0), normal, new Vector2(v, 1));
        }
        for (int i = 0; i < n; i++)
        {
            int a = first + 2 * i;
            // a face turned to the right is seen from the right, where the loop runs to the viewer's right
            if (facing > 0) m.Quad(a, a + 1, a + 3, a + 2);
            else m.Quad(a + 2, a + 3, a + 1, a);
        }
    }

    /// <summary>Slopes from raised road down to the grass, outside the barriers, except on bridges.</summary>
    static void Embankments(MeshData m, TrackPath path, TrackDesign design, float from)
    {
        int n = path.Count;
        foreach (int side in new[] { -1, 1 })
        {
            int prev = -1;
            for (int i = 0; i <= n; i++)
            {
                var p = path.Point(i);
                var r = path.Right(i) * side;
                float h = Math.Max(0, p.Y);
                float s = (i % n) * path.Step;
                bool onBridge = false;
                foreach (var bridge in design.bridges) if (In(path, bridge, s)) onBridge = true;
                if (h < 0.05f || onBridge) { prev = -1; continue; }
                var top = p + r * from;
                var toe = new Vector3(p.X, -0.05f, p.Z) + r * (from + Math.Max(2, 1.6f * h));
                int a = side > 0 ? m.Add(top, Vector3.UnitY, new Vector2(0, s / 4)) : m.Add(toe, Vector3.UnitY, new Vector2(0, s / 4));
                int b = side > 0 ? m.Add(toe, Vector3.UnitY, new Vector2(1, s / 4)) : m.Add(top, Vector3.UnitY, new Vector2(1, s / 4));
                if (prev >= 0) m.Quad(prev, a, b, prev + 1);
                prev = a;
            }
        }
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
        for (float s = 0; s < path.Length - 6; s += 12) Patch(lines, path, s, s + 6, -0.15f, 0.15f, 0.045f);
        Patch(lines, path, 0, path.Length, -half + 0.3f, -half + 0.5f, 0.04f);
        Patch(lines, path, 0, path.Length, half - 0.5f, half - 0.3f, 0.04f);
        lines.ToObject("Road lines", root, TrackMaterials.Line, solid: false);

        var start = new MeshData();
        Patch(start, path, design.startLine - 1.5f, design.startLine + 1.5f, -half, half, 0.05f);
        start.ToObject("Start line", root, TrackMaterials.StartLine, solid: false);

        // kerbs on the inside of the tighter corners
        var kerbs = new MeshData();
        int n = path.Count;
        for (int i = 0; i < n; i++)
        {
            float k = path.Curvature(i);
            if (MathF.Abs(k) < 1f / 60f) continue;
            float side = k > 0 ? 1 : -1;
            float s = i * path.Step;
            Patch(kerbs, path, s, s + path.Step, side > 0 ? half - 0.2f : -half - 1.2f, side > 0 ? half + 1.2f : -half + 0.2f, 0.045f);
        }
        if (!kerbs.IsEmpty) kerbs.ToObject("Kerbs", root, TrackMaterials.Kerb, solid: false);
    }

    /// <summary>A flat patch on the road surface between two distances and two lateral offsets.</summary>
    public static void Patch(MeshData m, TrackPath path, float from, float to, float left, float right, float lift)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling((to - from) / path.Step));
        int first = m.vertices.Count;
        for (int k = 0; k <= steps; k++)
        {
            float s = from + (to - from) * k / steps;
            var p = path.PointAt(s) + new Vector3(0, lift, 0);
            var r = path.RightAt(s);
            m.Add(p + r * left, Vector3.UnitY, new Vector2(0, s / 3));
            m.Add(p + r * right, Vector3.UnitY, new Vector2(1, s / 3));
        }
        for (int k = 0; k < steps; k++)
        {
            int a = first + 2 * k;
            m.Quad(a, a + 2, a + 3, a + 1);
        }
    }

    /// <summary>A bridge: water under the stretch, a deck edge and piers below the road.</summary>
    static void Bridge(TrackPath path, Stretch b, float width, Transform root)
    {
        var go = new Entity("Bridge", root).Transform;
        float mid = (b.from + b.to) / 2, len = b.to - b.from;
        var centre = path.PointAt(mid);
        var across = path.RightAt(mid);
        // the river runs across the road, each way until it would come near another part of the circuit
        float Reach(int way)
        {
            float d = width + 10;
            while (d < 200 && FarFromRoad(path, centre + across * way * (d + 10), width + 8, mid, len)) d += 10;
            return d;
        }
        float left = Reach(-1), right = Reach(1);
        var water = new Entity("River", go);
        water.Transform.Position = new Vector3(centre.X, -0.44f, centre.Z) + across * (right - left) / 2;
        water.Transform.Rotation = Maths.LookRotation(across);
        water.Transform.LocalScale = new Vector3(len * 0.8f, 1, left + right);
        water.AddComponent<MeshSource>().Mesh = Primitives.Get(PrimitiveShape.Cube);
        water.AddComponent<MeshDrawer>().Material = TrackMaterials.Water;

        for (float s = b.from; s <= b.to + 0.1f; s += Math.Max(8, len / 4))
        {
            var p = path.PointAt(s);
            var f = path.ForwardAt(s);
            float h = Math.Max(1, p.Y);
            foreach (int side in new[] { -1, 1 })
            {
                var pier = new Entity("Pier", go);
                pier.Transform.Position = new Vector3(p.X, h / 2 - 1, p.Z) + path.RightAt(s) * side * (width - 1);
                pier.Transform.Rotation = Maths.LookRotation(f);
                pier.Transform.LocalScale = new Vector3(1.2f, h + 1, 2f);
                pier.AddComponent<MeshSource>().Mesh = Primitives.Get(PrimitiveShape.Cube);
                pier.AddComponent<MeshDrawer>().Material = TrackMaterials.Concrete;
            }
        }
        var deck = new MeshData();
        Patch(deck, path, b.from, b.to, -width, width, -0.6f);
        deck.ToObject("Deck", go, TrackMaterials.Concrete, solid: false);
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

    /// <summary>Grass all around the circuit: a solid slab whose top is at height 0.</summary>
    static void Ground(TrackPath path, Material grass, Transform root)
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
        var go = new Entity("Grass", root) { Tag = "Ground" };
        go.Transform.Position = new Vector3((min.X + max.X) / 2, -1, (min.Z + max.Z) / 2);
        go.AddComponent<BoxCollider>(c => c.Size = size);

        var m = new MeshData();
        float hx = size.X / 2, hz = size.Z / 2, tile = 6;
        int a = m.Add(new Vector3(-hx, 1, -hz), Vector3.UnitY, new Vector2(0, 0));
        int b = m.Add(new Vector3(-hx, 1, hz), Vector3.UnitY, new Vector2(0, size.Z / tile));
        int c = m.Add(new Vector3(hx, 1, hz), Vector3.UnitY, new Vector2(size.X / tile, size.Z / tile));
        int d = m.Add(new Vector3(hx, 1, -hz), Vector3.UnitY, new Vector2(size.X / tile, 0));
        m.Quad(a, b, c, d);
        var mesh = m.ToMesh("Grass");
        go.AddComponent<MeshSource>().Mesh = mesh;
        go.AddComponent<MeshDrawer>(r => { r.Material = grass; r.CastShadows = ShadowCasting.Off; });
    }
}
