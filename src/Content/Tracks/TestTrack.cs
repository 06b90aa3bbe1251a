using System.Numerics;
using Content.Cars;
using Engine;
using Ostrova;

namespace Content.Tracks;

/// <summary>
/// A plain test track: a loop of road tagged "Road" on grass tagged "Ground", the skid-mark manager, a sun, a
/// camera over the start grid and one car of each model on the grid (the first is the player's).
/// </summary>
public static class TestTrack
{
    public const string SceneName = "TestTrack";

    public static void Build()
    {
        var root = new GameObject("Test Track");
        Ground(root.transform);
        Road(root.transform);

        var marks = new GameObject("Skidmarks");
        marks.AddComponent<MeshFilter>();
        marks.AddComponent<MeshRenderer>(r => { r.sharedMaterial = CarMaterials.SkidMarks; r.shadowCastingMode = ShadowCastingMode.Off; });
        marks.AddComponent<Skidmarks_Manager>();

        var sun = new GameObject("Sun");
        sun.transform.rotation = Maths.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.intensity = 1.2f;
            l.color = new Color(1f, 0.96f, 0.88f);
            l.shadows = LightShadows.Soft;
        });
        RenderSettings.sun = light;

        var grid = TestTrackLayout.GridStart;
        for (int i = 0; i < CarTemplates.Models.Length; i++)
        {
            var template = i == 0 ? CarTemplates.Player[i] : CarTemplates.Racer[i];
            var at = grid + new Vector3(i % 2 == 0 ? -3.5f : 3.5f, 0.05f, -9f * (i / 2) - (i % 2) * 4f);
            template.Instantiate(at, Quaternion.Identity);
        }

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = grid + new Vector3(-9f, 4.5f, 10f);
        camera.transform.LookAt(grid + new Vector3(0f, 0.6f, -6f));
        camera.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.farClipPlane = 1500f; });
        camera.AddComponent<AudioListener>();
    }

    static void Ground(Transform parent)
    {
        var grass = new GameObject("Grass") { tag = "Ground" };
        grass.transform.SetParent(parent, false);
        // a thick slab whose top is at height 0
        grass.AddComponent<BoxCollider>(b => { b.size = new Vector3(900f, 2f, 1000f); b.center = new Vector3(0, -1f, 0); });
        var look = new GameObject("Grass surface");
        look.transform.SetParent(grass.transform, false);
        look.transform.localScale = new Vector3(90f, 1f, 100f);
        look.AddComponent<MeshFilter>(f => f.sharedMesh = Primitives.Get(PrimitiveType.Plane));
        look.AddComponent<MeshRenderer>(r => r.sharedMaterial = CarMaterials.Lit("grass", new Color(0.25f, 0.45f, 0.16f), 0f, 0.15f));
    }

    static void Road(Transform parent)
    {
        var (points, headings) = TestTrackLayout.CentreLine();
        float half = TestTrackLayout.RoadWidth / 2f;

        var road = new GameObject("Road") { tag = "Road" };
        road.transform.SetParent(parent, false);
        var (v, uv, tris) = TestTrackLayout.Strip(points, headings, -half, half, 0f);
        var mesh = new Mesh("Road");
        mesh.SetVertices(v);
        mesh.SetUVs(uv);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        road.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        road.AddComponent<MeshRenderer>(r => r.sharedMaterial = CarMaterials.Lit("asphalt", new Color(0.2f, 0.2f, 0.22f), 0f, 0.3f));
        road.AddComponent<MeshCollider>(c => c.SetTriangles(v, tris));

        // painted lines only look: they carry no collider
        Line(parent, "Edge line left", points, headings, -half + 0.3f, -half + 0.55f, false);
        Line(parent, "Edge line right", points, headings, half - 0.55f, half - 0.3f, false);
        Line(parent, "Centre line", points, headings, -0.12f, 0.12f, true);
    }

    static void Line(Transform parent, string name, Vector3[] points, Vector3[] headings, float left, float right, bool dashed)
    {
        var (v, uv, tris) = TestTrackLayout.Strip(points, headings, left, right, 0.008f);
        if (dashed) tris = TestTrackLayout.Dashed(tris, points.Length, 2);
        var mesh = new Mesh(name);
        mesh.SetVertices(v);
        mesh.SetUVs(uv);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.sharedMaterial = CarMaterials.Lit("road paint", new Color(0.9f, 0.9f, 0.88f), 0f, 0.3f);
            r.shadowCastingMode = ShadowCastingMode.Off;
        });
    }
}
