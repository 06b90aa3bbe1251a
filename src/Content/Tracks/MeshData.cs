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
        mesh.vertices = vertices.ToArray();
        mesh.normals = normals.ToArray();
        mesh.uv = uv.ToArray();
        mesh.triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An object drawing this mesh, with a static mesh collider when <paramref name="solid"/>.</summary>
    public GameObject ToObject(string name, Transform parent, Material material, string tag = "Untagged", bool solid = true,
        bool castShadows = false)
    {
        var go = new GameObject(name, parent) { tag = tag };
        var mesh = ToMesh(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.sharedMaterial = material;
            r.shadowCastingMode = castShadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
        });
        if (solid) go.AddComponent<MeshCollider>().SetTriangles(mesh.vertices, mesh.triangles);
        return go;
    }
}
