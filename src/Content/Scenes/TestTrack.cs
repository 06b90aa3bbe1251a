using Content.Tracks;
using System.Numerics;
using Content.Cars;
using Engine;
using Ostrova;

namespace Content;

/// <summary>
/// A plain test track: a loop of road tagged "Road" on grass tagged "Ground", the skid-mark manager, a sun, a
/// camera over the start grid and one car of each model on the grid (the first is the player's).
/// </summary>
public static class TestTrack
{
    public const string SceneName = "TestTrack";

    public static void Build()
    {
        var root = new Entity("Test Track");
        Ground(root.Transform);
        Road(root.Transform);

        RaceScene.AddSkidMarks();

        var sun = new Entity("Sun");
        sun.Transform.Rotation = Maths.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 1.2f;
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Shadows = LightShadows.Soft;
        });
        SceneLighting.Sun = light;

        var grid = TestTrackLayout.GridStart;
        for (int i = 0; i < CarTemplates.Models.Length; i++)
        {
            var template = i == 0 ? CarTemplates.Player[i] : CarTemplates.Racer[i];
            var at = grid + new Vector3(i % 2 == 0 ? -3.5f : 3.5f, 0.05f, -9f * (i / 2) - (i % 2) * 4f);
            template.Spawn(at, Quaternion.Identity);
        }

        var camera = new Entity("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = grid + new Vector3(-9f, 4.5f, 10f);
        camera.Transform.LookAt(grid + new Vector3(0f, 0.6f, -6f));
        camera.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.Far = 1500f; });
        camera.AddComponent<AudioListener>();
    }

    static void Ground(Transform parent)
    {
        var grass = new Entity("Grass") { Tag = "Ground" };
        grass.Transform.SetParent(parent, false);
        // a thick slab whose top is at height 0
        grass.AddComponent<BoxCollider>(b => { b.Size = new Vector3(900f, 2f, 1000f); b.Center = new Vector3(0, -1f, 0); });
        var look = new Entity("Grass surface");
        look.Transform.SetParent(grass.Transform, false);
        look.Transform.LocalScale = new Vector3(90f, 1f, 100f);
        look.AddComponent<MeshSource>(f => f.Mesh = Primitives.Get(PrimitiveShape.Plane));
        look.AddComponent<MeshDrawer>(r => r.Material = CarMaterials.Lit("grass", new Color(0.25f, 0.45f, 0.16f), 0f, 0.15f));
    }

    static void Road(Transform parent)
    {
        var (points, headings) = TestTrackLayout.CentreLine();
        float half = TestTrackLayout.RoadWidth / 2f;

        var road = new Entity("Road") { Tag = "Road" };
        road.Transform.SetParent(parent, false);
        var (v, uv, tris) = TestTrackLayout.Strip(points, headings, -half, half, 0f);
        var mesh = new Mesh("Road");
        mesh.SetVertices(v);
        mesh.SetUVs(uv);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        road.AddComponent<MeshSource>(f => f.Mesh = mesh);
        road.AddComponent<MeshDrawer>(r => r.Material = CarMaterials.Lit("asphalt", new Color(0.2f, 0.2f, 0.22f), 0f, 0.3f));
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
        var go = new Entity(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshSource>(f => f.Mesh = mesh);
        go.AddComponent<MeshDrawer>(r =>
        {
            r.Material = CarMaterials.Lit("road paint", new Color(0.9f, 0.9f, 0.88f), 0f, 0.3f);
            r.CastShadows = ShadowCasting.Off;
        });
    }
}
