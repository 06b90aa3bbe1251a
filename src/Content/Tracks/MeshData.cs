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

    public int Add(Vector3 v, Vector3 n, Vector2 t)
    {
        vertices.Add(v);
        normals.Add(n);
        uv.Add(t);
        return vertices.Count - 1;
    }

    /// <summary>Two triangles a-b-c, a-c-d, facing the side from which a, b, c, d run clockwise.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
        triangles.Add(a); triangles.Add(c); triangles.Add(d);
    }

    public bool IsEmpty => triangles.Count == 0;

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uvs = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// An object drawing this mesh, with a static mesh collider over all of it when <paramref name="solid"/>. A mesh
    /// that runs round the whole track is drawn in parts of about <see cref="DrawCell"/> metres, children of the
    /// object, so the renderer leaves out the parts outside the view and the sun's shadow box.
    /// </summary>
    public Entity ToObject(string name, Transform parent, Material material, string tag = "Untagged", bool solid = true,
        bool castShadows = false)
    {
        var go = new Entity(name, parent) { Tag = tag };
        var parts = SplitByCell(name);
        if (parts.Count == 1) Draw(go, parts[0], material, castShadows);
        else
            foreach (var part in parts)
                Draw(new Entity(name + " part", go.Transform), part, material, castShadows);
        if (solid) go.AddComponent<MeshCollider>().SetTriangles(vertices.ToArray(), triangles.ToArray());
        return go;
    }

    /// <summary>Size of the ground cells a long mesh is drawn in.</summary>
    public const float DrawCell = 150f;

    static void Draw(Entity go, Mesh mesh, Material material, bool castShadows)
    {
        go.AddComponent<MeshSource>().Mesh = mesh;
        go.AddComponent<MeshDrawer>(r =>
        {
            r.Material = material;
            r.CastShadows = castShadows ? ShadowCasting.On : ShadowCasting.Off;
        });
    }

    /// <summary>The triangles grouped by the ground cell their centre lies in, one mesh a cell (one in all when
    /// everything lies in one cell).</summary>
    List<Mesh> SplitByCell(string name)
    {
        var cells = new Dictionary<(int, int), List<int>>();
        var order = new List<(int, int)>();
        for (int t = 0; t < triangles.Count; t += 3)
        {
            var c = (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3;
            var key = ((int)MathF.Floor(c.X / DrawCell), (int)MathF.Floor(c.Z / DrawCell));
            if (!cells.TryGetValue(key, out var list)) { cells[key] = list = new List<int>(); order.Add(key); }
            list.Add(t);
        }
        if (order.Count <= 1) return new List<Mesh> { ToMesh(name) };
        var meshes = new List<Mesh>(order.Count);
        var remap = new Dictionary<int, int>();
        foreach (var key in order)
        {
            var part = new MeshData();
            remap.Clear();
            foreach (int t in cells[key])
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[t + k];
                    if (!remap.TryGetValue(v, out int nv)) remap[v] = nv = part.Add(vertices[v], normals[v], uv[v]);
                    part.triangles.Add(nv);
                }
            meshes.Add(part.ToMesh(name));
        }
        return meshes;
    }
}
