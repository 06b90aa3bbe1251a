using System;
using System.Numerics;
using Engine;

namespace Content.Tracks;

/// <summary>
/// The buildings and the nature round a circuit, in its theme: a start area of its own beside the start line and
/// trees, bales, cottages, hangars or rocks along the road. Static scenery is merged into a few vertex-coloured
/// meshes (drawn in ground cells), so a circuit full of it costs a handful of draw calls.
/// </summary>
public static class TrackScenery
{
    /// <summary>
    /// A place to build at: shapes are given in its own frame (x right, z forward, y up from the ground). Each shape
    /// goes into the drawn mesh and, with fewer sides to its round parts, into the coarse one.
    /// </summary>
    readonly struct Site(Pair m, Vector3 origin, Quaternion rotation)
    {
        public readonly Pair mesh = m;

        Vector3 At(Vector3 local) => origin + Vector3.Transform(local, rotation);
        Quaternion Turn(float yaw, float pitch = 0, float roll = 0) => Quaternion.Concatenate(Maths.Euler(pitch, yaw, roll), rotation);

        public void Box(Vector3 foot, Vector3 size, Color c, float yaw = 0, Func<Vector3, Vector3>? shape = null)
        {
            mesh.fine.Box(At(foot), size, Turn(yaw), c, shape);
            mesh.coarse.Box(At(foot), size, Turn(yaw), c, shape);
        }

        /// <summary>A gable roof: a box whose top edge runs along z.</summary>
        public void Roof(Vector3 foot, Vector3 size, Color c, float yaw = 0) => Box(foot, size, c, yaw, Gable);

        public void Cylinder(Vector3 foot, Vector3 size, Color c, float yaw = 0, float pitch = 0, float roll = 0)
        {
            mesh.fine.Cylinder(Round, At(foot), size, Turn(yaw, pitch, roll), c);
            mesh.coarse.Cylinder(Large(size) ? Round : FarRound, At(foot), size, Turn(yaw, pitch, roll), c);
        }

        public void Cone(Vector3 foot, Vector3 size, Color c)
        {
            mesh.fine.Cylinder(Round, At(foot), size, rotation, c, Taper);
            mesh.coarse.Cylinder(Large(size) ? Round : FarRound, At(foot), size, rotation, c, Taper);
        }

        public void Ball(Vector3 centre, Vector3 size, Color c)
        {
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(At(centre));
            mesh.fine.AddMesh(Crown, world, c);
            mesh.coarse.AddMesh(MathF.Max(size.X, size.Z) > 10 ? Crown : FarCrown, world, c);
        }
    }

    /// <summary>The drawn scenery and its coarse stand-in, built side by side.</summary>
    sealed class Pair
    {
        public readonly MeshData fine = new() { Floor = TrackBuilder.GrassTop, WholePlacements = true };
        public readonly MeshData coarse = new() { Floor = TrackBuilder.GrassTop, WholePlacements = true };

        public bool IsEmpty => fine.IsEmpty;

        public Entity ToObject(string name, Transform parent) =>
            fine.ToObject(name, parent, TrackMaterials.Scenery, coarse, CoarseDistance, solid: false, castShadows: true);
    }

    /// <summary>
    /// Beyond this distance from the camera to the middle of a scenery cell, the cell draws its coarse version. A
    /// cell's nearest things can be half a cell's diagonal (106 m) nearer than its middle, so they are then still
    /// 60 m away or more: there the largest crown's 7 sides and 9 sides differ by about a pixel at 1280×720, and
    /// screenshots of every circuit before and after match.
    /// </summary>
    public const float CoarseDistance = 170;

    static Mesh? _round, _farRound, _crown, _farCrown;
    // scenery comes by the dozen: coarser meshes than the standard primitives keep the triangle count down, and the
    // coarse version has fewer sides again on everything small enough not to show them
    static Mesh Round => _round is { } m && EngineObject.IsAlive(m) ? m : _round = Primitives.CreateCylinder(7);
    static Mesh FarRound => _farRound is { } m && EngineObject.IsAlive(m) ? m : _farRound = Primitives.CreateCylinder(5);
    static Mesh Crown => _crown is { } m && EngineObject.IsAlive(m) ? m : _crown = Primitives.CreateSphere(9, 6);
    static Mesh FarCrown => _farCrown is { } m && EngineObject.IsAlive(m) ? m : _farCrown = Primitives.CreateSphere(7, 5);
    /// <summary>Cylinders this wide keep all their sides in the coarse version (hangar roofs, the water wheel); only
    /// balls over 10 m across keep theirs.</summary>
    static bool Large(Vector3 size) => MathF.Max(size.X, size.Z) > 4;
    static Vector3 Taper(Vector3 v) => new(v.X * (1 - v.Y) / 2, v.Y, v.Z * (1 - v.Y) / 2);
    static Vector3 Gable(Vector3 v) => v.Y > 0 ? new Vector3(v.X * 0.02f, v.Y, v.Z) : v;

    static readonly Color Wood = new(0.45f, 0.3f, 0.18f), DarkWood = new(0.3f, 0.2f, 0.12f), White = new(0.92f, 0.92f, 0.9f),
        Steel = new(0.55f, 0.57f, 0.6f), DarkSteel = new(0.22f, 0.23f, 0.25f), Stone = new(0.6f, 0.58f, 0.53f),
        Slate = new(0.25f, 0.27f, 0.3f), Glass = new(0.12f, 0.2f, 0.28f), Red = new(0.78f, 0.12f, 0.1f), Straw = new(0.85f, 0.7f, 0.35f);

    /// <summary>The start area beside the start line and the scenery along the road.</summary>
    public static void Build(TrackPath path, TrackDesign design, TrackTheme theme, Transform parent, float edge, Random random)
    {
        float s = design.startLine;
        var left = path.PointAt(s) - path.RightAt(s) * (edge + 12);
        // the start area faces the road from the left: its +z looks across the track
        var site = new Site(new Pair(), new Vector3(left.X, Math.Max(0, left.Y - 0.5f) + TrackBuilder.GrassTop, left.Z),
            Maths.LookRotation(path.RightAt(s)));
        var gantry = new Pair();
        var over = path.PointAt(s + 4);
        var line = new Site(gantry, over, Maths.LookRotation(path.ForwardAt(s + 4)));
        float span = edge + 1.5f;
        string name;
        switch (theme.landscape)
        {
            case Landscape.Mill: name = "Mill House"; MillHouse(site); StoneGantry(line, span); break;
            case Landscape.Airfield: name = "Control Tower"; ControlTower(site); SteelGantry(line, span); break;
            case Landscape.Ridge: name = "Mountain Lodge"; Lodge(site); TimberBanner(line, span, DarkWood, Red, White); break;
            default: name = "Marquees"; Marquees(site); TimberBanner(line, span, Wood, White, Red); break;
        }
        var root = new Entity("Start Area", parent).Transform;
        site.mesh.ToObject(name, root);
        gantry.ToObject("Start Gantry", root);

        var along = new Pair();
        Scatter(path, design, theme, along, edge, random);
        if (!along.IsEmpty) along.ToObject("Scenery", parent);
    }

    // ---- start areas ----

    static void Marquees(Site a)
    {
        // a timber stand between two striped tents, bales along the front
        for (int row = 0; row < 4; row++)
            a.Box(new Vector3(0, 0, -row * 1.4f), new Vector3(22, 0.7f + row * 0.9f, 1.4f), row % 2 == 0 ? Wood : DarkWood);
        a.Roof(new Vector3(0, 5.2f, -2.2f), new Vector3(1.2f, 1.2f, 24), White, 90);
        foreach (float x in new[] { -11f, 11f })
            a.Box(new Vector3(x, 0, -4.8f), new Vector3(0.3f, 5.2f, 0.3f), DarkWood);
        a.Box(new Vector3(0, 5f, -2.2f), new Vector3(23, 0.25f, 6), DarkWood);
        foreach (var (x, stripe) in new[] { (-20f, Red), (20f, new Color(0.15f, 0.35f, 0.8f)) })
        {
            for (int k = 0; k < 4; k++)
                a.Box(new Vector3(x - 3 + k * 2 + 1, 0, -2), new Vector3(2, 3, 8), k % 2 == 0 ? White : stripe);
            a.Roof(new Vector3(x, 3, -2), new Vector3(8.4f, 2.5f, 8.4f), stripe);
            a.Cylinder(new Vector3(x, 5.5f, -2), new Vector3(0.08f, 2, 0.08f), DarkSteel);
        }
        for (int k = -5; k <= 5; k++)
            a.Cylinder(new Vector3(k * 4f, 0.6f, 3.5f), new Vector3(1.2f, 1.6f, 1.2f), Straw, 0, 0, 90);
    }

    static void MillHouse(Site a)
    {
        // a stone mill with a slate roof and its water wheel, a cottage beside it
        a.Box(new Vector3(-4, 0, -6), new Vector3(14, 9, 10), Stone);
        a.Roof(new Vector3(-4, 9, -6), new Vector3(14.6f, 5, 10.6f), Slate, 90);
        for (int k = 0; k < 3; k++)
            a.Box(new Vector3(-8 + k * 4, 3, -0.95f), new Vector3(1.4f, 1.8f, 0.2f), Glass);
        a.Box(new Vector3(-4, 0, -0.95f), new Vector3(2, 2.8f, 0.2f), DarkWood);
        a.Cylinder(new Vector3(4.6f, 0.5f, -6), new Vector3(8, 1.2f, 8), DarkWood, 0, 0, 90);
        a.Cylinder(new Vector3(4.7f, 0.2f, -6), new Vector3(1.2f, 1.8f, 1.2f), DarkSteel, 0, 0, 90);
        a.Box(new Vector3(-4, 14, -9), new Vector3(1.4f, 3, 1.4f), new Color(0.55f, 0.3f, 0.22f));
        a.Box(new Vector3(16, 0, -4), new Vector3(8, 4, 6), White);
        a.Roof(new Vector3(16, 4, -4), new Vector3(8.4f, 3, 6.4f), Red, 90);
        for (int k = -4; k <= 4; k++)
            a.Box(new Vector3(k * 5f, 0, 4f), new Vector3(5, 0.9f, 0.7f), Stone);
    }

    static void ControlTower(Site a)
    {
        // a tower with a glazed cab, a hangar with a curved roof, a windsock
        a.Box(new Vector3(-12, 0, -4), new Vector3(5, 12, 5), White);
        a.Box(new Vector3(-12, 12, -4), new Vector3(7, 3, 7), Glass);
        a.Box(new Vector3(-12, 15, -4), new Vector3(7.6f, 0.4f, 7.6f), DarkSteel);
        a.Box(new Vector3(-12, 15.4f, -4), new Vector3(0.15f, 3, 0.15f), Red);
        a.Box(new Vector3(10, 0, -10), new Vector3(28, 6, 18), Steel);
        a.Cylinder(new Vector3(10, 6, -10), new Vector3(18, 28, 7), new Color(0.62f, 0.64f, 0.67f), 90, 90, 0);
        a.Box(new Vector3(10, 0, -0.9f), new Vector3(20, 7, 0.2f), DarkSteel);
        a.Box(new Vector3(-24, 0, 0), new Vector3(0.15f, 7, 0.15f), White);
        a.Cylinder(new Vector3(-24, 6.2f, 0.2f), new Vector3(0.8f, 3, 0.8f), new Color(1f, 0.45f, 0.05f), 90, 90, 0);
    }

    static void Lodge(Site a)
    {
        // a timber lodge with a steep roof on a stone base, flags by the road
        a.Box(new Vector3(0, 0, -6), new Vector3(18, 2, 9), Stone);
        a.Box(new Vector3(0, 2, -6), new Vector3(17, 5, 8), Wood);
        a.Roof(new Vector3(0, 7, -6), new Vector3(19, 6, 10), Slate, 90);
        a.Box(new Vector3(0, 2, -1.5f), new Vector3(17, 0.3f, 3), DarkWood);
        for (int k = -2; k <= 2; k++) a.Box(new Vector3(k * 3.5f, 3.5f, -1.95f), new Vector3(1.8f, 1.6f, 0.2f), Glass);
        for (int k = 0; k < 6; k++)
        {
            float x = -15 + k * 6;
            a.Box(new Vector3(x, 0, 3), new Vector3(0.12f, 7, 0.12f), Steel);
            a.Box(new Vector3(x + 0.8f, 5.4f, 3), new Vector3(1.6f, 1.4f, 0.05f), k % 2 == 0 ? Red : new Color(0.95f, 0.8f, 0.15f));
        }
    }

    // ---- start gantries over the line: posts outside the barriers, a beam high over the road ----

    static void TimberBanner(Site g, float span, Color posts, Color banner, Color stripe)
    {
        foreach (float x in new[] { -span, span }) g.Box(new Vector3(x, -1, 0), new Vector3(0.5f, 8, 0.5f), posts);
        g.Box(new Vector3(0, 5.6f, 0), new Vector3(2 * span, 1.4f, 0.12f), banner);
        // the stripes stand proud of the banner on every side, so no face of one lies in a face of the other
        g.Box(new Vector3(0, 5.58f, 0), new Vector3(2 * span + 0.04f, 0.24f, 0.22f), stripe);
        g.Box(new Vector3(0, 6.78f, 0), new Vector3(2 * span + 0.04f, 0.24f, 0.22f), stripe);
    }

    static void StoneGantry(Site g, float span)
    {
        foreach (float x in new[] { -span, span }) g.Box(new Vector3(x, -1, 0), new Vector3(1.4f, 8.5f, 1.4f), Stone);
        g.Box(new Vector3(0, 6.2f, 0), new Vector3(2 * span + 1.6f, 0.9f, 0.8f), DarkWood);
        g.Box(new Vector3(0, 5.3f, 0), new Vector3(2 * span - 2, 0.9f, 0.1f), White);
    }

    static void SteelGantry(Site g, float span)
    {
        foreach (float x in new[] { -span, span }) g.Box(new Vector3(x, -1, 0), new Vector3(0.6f, 8.5f, 0.6f), Steel);
        g.Box(new Vector3(0, 6.4f, 0), new Vector3(2 * span, 0.3f, 0.6f), Steel);
        g.Box(new Vector3(0, 5.2f, 0), new Vector3(2 * span, 0.3f, 0.6f), Steel);
        g.Box(new Vector3(0, 5.5f, -0.1f), new Vector3(6, 0.9f, 0.3f), DarkSteel);
        for (int k = -2; k <= 2; k++) g.Box(new Vector3(k * 1.1f, 5.7f, -0.3f), new Vector3(0.5f, 0.5f, 0.1f), Red);
    }

    // ---- along the road ----

    static void Scatter(TrackPath path, TrackDesign design, TrackTheme theme, Pair m, float edge, Random random)
    {
        int trees = theme.landscape switch { Landscape.Airfield => design.trees / 2, Landscape.Mill => design.trees * 3 / 2, _ => design.trees * 2 };
        int buildings = theme.landscape switch { Landscape.Mill => 7, Landscape.Airfield => 4, _ => 0 };
        int extras = theme.landscape switch { Landscape.Meadow => 14, Landscape.Ridge => 24, _ => 0 };
        Place(path, design, random, trees, edge + 14, 50, edge + 12, p => Tree(m, theme.landscape, p, random));
        Place(path, design, random, buildings, edge + 22, 30, edge + 16, p => Building(m, theme.landscape, p, path, random));
        Place(path, design, random, extras, edge + 6, 40, edge + 5, p => Extra(m, theme.landscape, p, random));
    }

    /// <summary>Up to <paramref name="count"/> spots at least <paramref name="clear"/> from the centreline and out of the river.</summary>
    static void Place(TrackPath path, TrackDesign design, Random random, int count, float near, float spread, float clear, Action<Vector3> build)
    {
        int placed = 0;
        for (int attempt = 0; attempt < count * 6 && placed < count; attempt++)
        {
            float s = (float)random.NextDouble() * path.Length;
            float side = random.Next(2) == 0 ? -1 : 1;
            float off = near + (float)random.NextDouble() * spread;
            var p = path.PointAt(s) + path.RightAt(s) * side * off;
            if (!TrackDressing.Clear(path, p, clear) || TrackDressing.InRiver(path, design, p)) continue;
            build(new Vector3(p.X, TrackBuilder.GrassTop, p.Z));
            placed++;
        }
    }

    static Site At(Pair m, Vector3 p, float yaw) => new(m, p, Maths.Euler(0, yaw, 0));

    static void Tree(Pair m, Landscape kind, Vector3 p, Random random)
    {
        float h = 5 + (float)random.NextDouble() * 4;
        var t = At(m, p, (float)random.NextDouble() * 360);
        switch (kind)
        {
            case Landscape.Meadow:
                // birches: slim white trunks, light airy crowns
                t.Cylinder(new Vector3(0, -0.2f, 0), new Vector3(0.35f, h * 0.75f, 0.35f), new Color(0.88f, 0.87f, 0.82f));
                t.Ball(new Vector3(0, h * 0.72f, 0), new Vector3(h * 0.38f, h * 0.6f, h * 0.38f), new Color(0.42f, 0.62f, 0.24f));
                break;
            case Landscape.Ridge:
                // pines: a short trunk under stacked cones
                t.Cylinder(new Vector3(0, -0.2f, 0), new Vector3(0.45f, h * 0.3f, 0.45f), DarkWood);
                t.Cone(new Vector3(0, h * 0.2f, 0), new Vector3(h * 0.45f, h * 0.55f, h * 0.45f), new Color(0.1f, 0.26f, 0.14f));
                t.Cone(new Vector3(0, h * 0.5f, 0), new Vector3(h * 0.32f, h * 0.55f, h * 0.32f), new Color(0.12f, 0.3f, 0.16f));
                break;
            default:
                // broad oaks and limes
                t.Cylinder(new Vector3(0, -0.2f, 0), new Vector3(0.6f, h * 0.5f, 0.6f), Wood);
                t.Ball(new Vector3(0, h * 0.7f, 0), new Vector3(h * 0.7f, h * 0.55f, h * 0.7f),
                    kind == Landscape.Mill ? new Color(0.16f, 0.32f, 0.13f) : new Color(0.22f, 0.42f, 0.16f));
                break;
        }
    }

    static void Building(Pair m, Landscape kind, Vector3 p, TrackPath path, Random random)
    {
        var b = At(m, p, (float)random.NextDouble() * 360);
        if (kind == Landscape.Mill)
        {
            // whitewashed cottages with red or slate roofs
            float w = 6 + (float)random.NextDouble() * 3, d = 5 + (float)random.NextDouble() * 2;
            b.Box(Vector3.Zero, new Vector3(w, 3.5f, d), random.Next(3) == 0 ? Stone : White);
            b.Roof(new Vector3(0, 3.5f, 0), new Vector3(w + 0.4f, 2.6f, d + 0.4f), random.Next(2) == 0 ? Red : Slate, 90);
            b.Box(new Vector3(w / 4, 4.5f, 0), new Vector3(0.8f, 2.4f, 0.8f), Stone);
        }
        else
        {
            // a hangar and a light aircraft parked by it
            b.Box(Vector3.Zero, new Vector3(20, 5, 16), Steel);
            b.Cylinder(new Vector3(0, 5, 0), new Vector3(16, 20, 6), new Color(0.62f, 0.64f, 0.67f), 90, 90, 0);
            var plane = At(m, p + Vector3.Transform(new Vector3(0, 0, 16), Maths.Euler(0, 0, 0)), (float)random.NextDouble() * 360);
            plane.Cylinder(new Vector3(0, 1.2f, -4), new Vector3(1.4f, 8, 1.4f), White, 0, 90, 0);
            plane.Box(new Vector3(0, 1.6f, 0.8f), new Vector3(10, 0.2f, 1.6f), White);
            plane.Box(new Vector3(0, 1.4f, -3.4f), new Vector3(3.4f, 0.15f, 0.9f), White);
            plane.Box(new Vector3(0, 1.5f, -3.6f), new Vector3(0.15f, 1.6f, 0.9f), Red);
        }
    }

    static void Extra(Pair m, Landscape kind, Vector3 p, Random random)
    {
        var e = At(m, p, (float)random.NextDouble() * 360);
        if (kind == Landscape.Meadow)
        {
            // a few round bales lying in the grass
            for (int k = 0; k < 3; k++)
                e.Cylinder(new Vector3(k * 1.8f - 1.8f, 0.55f, (k % 2) * 1.5f), new Vector3(1.4f, 1.5f, 1.4f), Straw, 0, 0, 90);
        }
        else
        {
            // boulders, half sunk
            float r = 1.5f + (float)random.NextDouble() * 2.5f;
            e.Ball(new Vector3(0, r * 0.15f, 0), new Vector3(r * 1.4f, r * 0.9f, r * 1.1f), new Color(0.5f, 0.5f, 0.48f));
        }
    }
}
