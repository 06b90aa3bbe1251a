using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Content.Tracks;

/// <summary>Vertices and triangles gathered while a track is built, turned into a drawn mesh and a collider.</summary>
public sealed class MeshData
{
    public readonly List<Vector3> vertices = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uv = new();
    public readonly List<int> triangles = new();
    /// <summary>Linear vertex colours, filled once any vertex is given one (the rest are white).</summary>
    public readonly List<Color> colors = new();

    /// <summary>
    /// Placed meshes (<see cref="AddMesh"/>) leave out every triangle lying wholly at or below this height: under
    /// the grass, nobody sees it and it throws no shadow. No floor keeps them all.
    /// </summary>
    public float Floor { get; init; } = float.NegativeInfinity;

    /// <summary>
    /// Placed meshes go to the ground cell of the place they were put at (<see cref="AddMesh"/>'s origin), whole,
    /// rather than triangle by triangle: a tree on a cell's edge is drawn in one cell, and in the same one at every
    /// level of detail.
    /// </summary>
    public bool WholePlacements
    {
        get => _anchors != null;
        init => _anchors = value ? new List<Vector3>() : null;
    }

    // where each triangle's placement stands, with WholePlacements
    readonly List<Vector3>? _anchors;

    public int Add(Vector3 v, Vector3 n, Vector2 t)
    {
        vertices.Add(v);
        normals.Add(n);
        uv.Add(t);
        if (colors.Count > 0) colors.Add(Color.White);
        return vertices.Count - 1;
    }

    /// <summary>A vertex with an authored (sRGB) colour, so scenery of many colours draws as one mesh.</summary>
    public int Add(Vector3 v, Vector3 n, Vector2 t, Color color) => AddLinear(v, n, t, color.Linear);

    /// <summary>
    /// A copy of <paramref name="mesh"/> placed by <paramref name="world"/>, in one colour. <paramref name="shape"/>
    /// may move its vertices first (in the mesh's own space), to taper a cylinder into a cone, say.
    /// </summary>
    public void AddMesh(Mesh mesh, Matrix4x4 world, Color color, Func<Vector3, Vector3>? shape = null)
    {
        var vs = mesh.Vertices;
        var ns = mesh.Normals;
        var ts = mesh.Uvs;
        var tris = mesh.Triangles;
        int first = vertices.Count;
        for (int i = 0; i < vs.Length; i++)
        {
            var v = shape != null ? shape(vs[i]) : vs[i];
            var n = i < ns.Length ? Vector3.Normalize(Vector3.TransformNormal(ns[i], world)) : Vector3.UnitY;
            Add(Vector3.Transform(v, world), n, i < ts.Length ? ts[i] : Vector2.Zero, color);
        }
        // a mirrored placement turns the faces inside out: wind them the other way
        bool flip = world.GetDeterminant() < 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            int a = first + tris[t], b = first + tris[t + (flip ? 2 : 1)], c = first + tris[t + (flip ? 1 : 2)];
            Vector3 pa = vertices[a], pb = vertices[b], pc = vertices[c];
            // a triangle squeezed to nothing (a cone's tip, a sphere's poles) draws no pixel but costs its set-up
            if (Vector3.Cross(pb - pa, pc - pa).LengthSquared() < 1e-10f) continue;
            if (pa.Y <= Floor + 1e-3f && pb.Y <= Floor + 1e-3f && pc.Y <= Floor + 1e-3f) continue;
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
            _anchors?.Add(world.Translation);
        }
    }

    /// <summary>A box of <paramref name="size"/> standing on <paramref name="foot"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 foot, Vector3 size, Quaternion rotation, Color color, Func<Vector3, Vector3>? shape = null) =>
        AddMesh(Primitives.Get(PrimitiveShape.Cube), Placement(foot, size, rotation, 0.5f), color, shape);

    /// <summary>A cylinder of diameter <c>size.X</c> (and <c>size.Z</c>) and height <c>size.Y</c> standing on <paramref name="foot"/>.</summary>
    public void Cylinder(Mesh cylinder, Vector3 foot, Vector3 size, Quaternion rotation, Color color, Func<Vector3, Vector3>? shape = null) =>
        AddMesh(cylinder, Placement(foot, new Vector3(size.X, size.Y / 2, size.Z), rotation, 1f), color, shape);

    static Matrix4x4 Placement(Vector3 foot, Vector3 scale, Quaternion rotation, float lift) =>
        Matrix4x4.CreateTranslation(0, lift, 0) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) *
        Matrix4x4.CreateTranslation(foot);

    /// <summary>Two triangles a-b-c, a-c-d, facing the side from which a, b, c, d run clockwise.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        if (_anchors != null) throw new InvalidOperationException("a mesh of whole placements is built from placed meshes");
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
        triangles.Add(a); triangles.Add(c); triangles.Add(d);
    }

    int AddLinear(Vector3 v, Vector3 n, Vector2 t, Color linear)
    {
        while (colors.Count < vertices.Count) colors.Add(Color.White);
        vertices.Add(v);
        normals.Add(n);
        uv.Add(t);
        colors.Add(linear);
        return vertices.Count - 1;
    }

    public bool IsEmpty => triangles.Count == 0;

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uvs = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        if (colors.Count > 0)
        {
            while (colors.Count < vertices.Count) colors.Add(Color.White);
            mesh.Colors = colors.ToArray();
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// An object drawing this mesh, with a static mesh collider over all of it when <paramref name="solid"/>. A mesh
    /// that runs round the whole track is drawn in parts of about <see cref="DrawCell"/> metres, children of the
    /// object, so the renderer leaves out the parts outside the view and the sun's shadow box.
    /// </summary>
    public Entity ToObject(string name, Transform parent, Material material, string tag = "Untagged", bool solid = true,
        bool castShadows = false) => ToObject(name, parent, material, null, float.PositiveInfinity, tag, solid, castShadows);

    /// <summary>As a solid object, colliding with <paramref name="collider"/>'s triangles in place of the drawn ones.</summary>
    public Entity ToObject(string name, Transform parent, Material material, string tag, MeshData collider) =>
        ToObject(name, parent, material, null, float.PositiveInfinity, tag, true, false, collider);

    /// <summary>
    /// As <see cref="ToObject(string, Transform, Material, string, bool, bool)"/>, with a cheaper version of the
    /// same things in <paramref name="coarse"/>, split into the same cells: each part draws its share of it beyond
    /// <paramref name="coarseDistance"/> and into the sun's shadow map (see <see cref="MeshDrawer.CoarseMesh"/>).
    /// </summary>
    public Entity ToObject(string name, Transform parent, Material material, MeshData? coarse, float coarseDistance,
        string tag = "Untagged", bool solid = true, bool castShadows = false, MeshData? collider = null)
    {
        var go = new Entity(name, parent) { Tag = tag };
        var cells = CellsOf();
        var parts = Split(name, cells);
        var coarseParts = coarse == null || coarse.IsEmpty ? null : coarse.Split(name + " coarse", cells);
        if (parts.Count == 1) Draw(go, parts[0], coarseParts?[0], coarseDistance, material, castShadows);
        else
            for (int k = 0; k < parts.Count; k++)
                Draw(new Entity(name + " part", go.Transform), parts[k], coarseParts?[k], coarseDistance, material, castShadows);
        var body = collider ?? this;
        if (solid) go.AddComponent<MeshCollider>().SetTriangles(body.vertices.ToArray(), body.triangles.ToArray());
        return go;
    }

    /// <summary>Size of the ground cells a long mesh is drawn in.</summary>
    public const float DrawCell = 150f;

    static void Draw(Entity go, Mesh mesh, Mesh? coarse, float coarseDistance, Material material, bool castShadows)
    {
        go.AddComponent<MeshSource>().Mesh = mesh;
        go.AddComponent<MeshDrawer>(r =>
        {
            r.Material = material;
            r.CastShadows = castShadows ? ShadowCasting.On : ShadowCasting.Off;
            // a coarse version no cheaper than the mesh is no use
            if (coarse != null && coarse.Triangles.Length > 0 && coarse.Triangles.Length < mesh.Triangles.Length)
            {
                r.CoarseMesh = coarse;
                r.CoarseDistance = coarseDistance;
            }
        });
    }

    static (int, int) CellOf(Vector3 c) => ((int)MathF.Floor(c.X / DrawCell), (int)MathF.Floor(c.Z / DrawCell));

    Vector3 Centre(int t) => _anchors != null ? _anchors[t / 3] : (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3;

    /// <summary>The ground cells the triangles' centres lie in, in the order first met.</summary>
    List<(int, int)> CellsOf()
    {
        var order = new List<(int, int)>();
        var seen = new HashSet<(int, int)>();
        for (int t = 0; t < triangles.Count; t += 3)
        {
            var cell = CellOf(Centre(t));
            if (seen.Add(cell)) order.Add(cell);
        }
        return order;
    }

    /// <summary>The triangles grouped by the ground cell their centre lies in, one mesh for each of
    /// <paramref name="cells"/>, each with only the vertices its triangles use. A triangle in none of the cells goes
    /// to the nearest.</summary>
    List<Mesh> Split(string name, List<(int, int)> cells)
    {
        if (cells.Count == 0) return new List<Mesh> { ToMesh(name) };
        var index = new Dictionary<(int, int), int>();
        for (int k = 0; k < cells.Count; k++) index[cells[k]] = k;
        var lists = new List<int>[cells.Count];
        for (int k = 0; k < lists.Length; k++) lists[k] = new List<int>();
        for (int t = 0; t < triangles.Count; t += 3)
        {
            var key = CellOf(Centre(t));
            if (!index.TryGetValue(key, out int k))
            {
                int best = int.MaxValue;
                for (int j = 0; j < cells.Count; j++)
                {
                    int d = Math.Abs(cells[j].Item1 - key.Item1) + Math.Abs(cells[j].Item2 - key.Item2);
                    if (d < best) { best = d; k = j; }
                }
            }
            lists[k].Add(t);
        }
        var meshes = new List<Mesh>(cells.Count);
        var remap = new Dictionary<int, int>();
        foreach (var list in lists)
        {
            var part = new MeshData();
            remap.Clear();
            foreach (int t in list)
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[t + k];
                    if (!remap.TryGetValue(v, out int nv))
                        remap[v] = nv = colors.Count > v ? part.AddLinear(vertices[v], normals[v], uv[v], colors[v]) : part.Add(vertices[v], normals[v], uv[v]);
                    part.triangles.Add(nv);
                }
            meshes.Add(part.ToMesh(name));
        }
        return meshes;
    }
}
