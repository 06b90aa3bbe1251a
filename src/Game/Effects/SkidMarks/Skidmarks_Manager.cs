using System;
using System.Numerics;
using Engine;

namespace Ostrova;

/// <summary>
/// Keeps the last <see cref="maxMarks"/> skid-mark sections of every car in one ring and draws them as a single
/// mesh of quads, rebuilt after the frame's updates whenever a section was added.
/// </summary>
[Needs(typeof(MeshSource), typeof(MeshDrawer))]
public class Skidmarks_Manager : Script
{
    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;

    int numMarks;
    markSection[] skidmarks = Array.Empty<markSection>();
    bool updated;
    Mesh mesh = null!;
    // vertex buffers sized for a full ring once, so rebuilds allocate nothing
    Vector3[] vertices = Array.Empty<Vector3>(), normals = Array.Empty<Vector3>();
    Vector4[] tangents = Array.Empty<Vector4>();
    Color[] colors = Array.Empty<Color>();
    Vector2[] uvs = Array.Empty<Vector2>();
    int[] triangles = Array.Empty<int>();

    /// <summary>One mark section, reused in place by the ring.</summary>
    public class markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        public int lastIndex;
    }

    /// <summary>Number of sections ever added.</summary>
    public int MarkCount => numMarks;

    /// <summary>The drawn mesh (quads of the sections whose predecessor is still in the ring).</summary>
    public Mesh MarksMesh => mesh;

    protected override void Created()
    {
        if (maxMarks < 1) maxMarks = 1;
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i] = new markSection();
        vertices = new Vector3[4 * maxMarks];
        normals = new Vector3[4 * maxMarks];
        tangents = new Vector4[4 * maxMarks];
        colors = new Color[4 * maxMarks];
        uvs = new Vector2[4 * maxMarks];
        triangles = new int[6 * maxMarks];
        var filter = GetComponent<MeshSource>()!;
        if (filter.Mesh == null) filter.Mesh = new Mesh();
        mesh = filter.Mesh;
        mesh.MarkDynamic();
    }

    protected override void StartUp()
    {
        // sections are in world space
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
    }

    /// <summary>
    /// Adds a section and returns its mark number; pass the previous section's number to extend its strip or
    /// -1 to start a new one. A negative intensity adds nothing and returns -1.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f) return -1;
        var curr = skidmarks[numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var last = skidmarks[lastIndex % maxMarks];
            var xDir = Vector3.Cross(curr.pos - last.pos, normal);
            xDir = xDir.Length() > 0.00001f ? Vector3.Normalize(xDir) : Vector3.Zero;
            float half = markWidth * 0.5f;
            curr.posl = curr.pos + xDir * half;
            curr.posr = curr.pos - xDir * half;
            curr.tangent = new Vector4(xDir, 1f);
            if (last.lastIndex == -1)
            {
                // the strip's opening section takes its edges from the second one
                last.tangent = curr.tangent;
                last.posl = curr.pos + xDir * half;
                last.posr = curr.pos - xDir * half;
            }
        }
        updated = true;
        return numMarks++;
    }

    protected override void AfterFrame()
    {
        if (updated) RebuildMesh();
    }

    void RebuildMesh()
    {
        updated = false;
        mesh.Clear();
        int slots = Math.Min(numMarks, maxMarks);
        int n = 0;
        for (int i = 0; i < slots; i++)
            if (Draws(skidmarks[i])) n++;

        int k = 0;
        for (int i = 0; i < slots; i++)
        {
            var curr = skidmarks[i];
            if (!Draws(curr)) continue;
            var last = skidmarks[curr.lastIndex % maxMarks];
            int b = 4 * k;
            vertices[b] = last.posl;
            vertices[b + 1] = last.posr;
            vertices[b + 2] = curr.posl;
            vertices[b + 3] = curr.posr;
            normals[b] = normals[b + 1] = last.normal;
            normals[b + 2] = normals[b + 3] = curr.normal;
            tangents[b] = tangents[b + 1] = last.tangent;
            tangents[b + 2] = tangents[b + 3] = curr.tangent;
            colors[b] = colors[b + 1] = new Color(0, 0, 0, last.intensity);
            colors[b + 2] = colors[b + 3] = new Color(0, 0, 0, curr.intensity);
            uvs[b] = new Vector2(0, 0);
            uvs[b + 1] = new Vector2(1, 0);
            uvs[b + 2] = new Vector2(0, 1);
            uvs[b + 3] = new Vector2(1, 1);
            int t = 6 * k;
            triangles[t] = b;
            triangles[t + 1] = b + 2;
            triangles[t + 2] = b + 1;
            triangles[t + 3] = b + 2;
            triangles[t + 4] = b + 3;
            triangles[t + 5] = b + 1;
            k++;
        }
        mesh.SetVertices(vertices.AsSpan(0, 4 * n));
        mesh.SetNormals(normals.AsSpan(0, 4 * n));
        mesh.SetTangents(tangents.AsSpan(0, 4 * n));
        mesh.SetTriangles(triangles.AsSpan(0, 6 * n), 0);
        mesh.SetColors(colors.AsSpan(0, 4 * n));
        mesh.SetUVs(uvs.AsSpan(0, 4 * n));
    }

    // a section whose predecessor may already have been overwritten draws nothing
    bool Draws(markSection s) => s.lastIndex != -1 && s.lastIndex > numMarks - maxMarks;
}
