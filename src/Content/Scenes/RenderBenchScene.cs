using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Content;

/// <summary>
/// What a race puts on screen, for measuring the renderer: a looped road with verges and barriers, eight cars of
/// about two thousand triangles with brake lights, shadows and exhaust smoke driving round it, fifty props, and a
/// chase camera. Run with <c>--scene RenderBench --stats FILE</c>.
/// </summary>
public static class RenderBenchScene
{
    const int Segments = 240;
    const float RadiusX = 120f, RadiusZ = 80f, RoadWidth = 14f;

    public static void Build()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Maths.Euler(new Vector3(50, 30, 0));
        RenderSettings.sun = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.5f; l.shadows = LightShadows.Hard; });
        RenderSettings.shadowDistance = 60f;

        var standard = Shader.Find("Standard") ?? throw new InvalidOperationException("the Standard shader is missing");
        var grass = new Material(standard) { color = new Color(0.3f, 0.5f, 0.22f), mainTexture = Noise("grass", 0.25f), mainTextureScale = new Vector2(60, 60) };
        var asphalt = new Material(standard) { color = new Color(0.35f, 0.35f, 0.37f), mainTexture = Noise("asphalt", 0.35f), mainTextureScale = new Vector2(1, 40) };
        var barrier = new Material(standard) { color = new Color(0.85f, 0.85f, 0.85f) };

        var ground = new GameObject("Ground") { tag = "Ground" };
        ground.transform.localScale = new Vector3(40, 1, 40);
        ground.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Plane);
        ground.AddComponent<MeshRenderer>(r => { r.sharedMaterial = grass; r.shadowCastingMode = ShadowCastingMode.Off; });

        var road = new GameObject("Road") { tag = "Road" };
        road.AddComponent<MeshFilter>().sharedMesh = Strip("road", RoadWidth, 0.02f, 0f);
        road.AddComponent<MeshRenderer>(r => { r.sharedMaterial = asphalt; r.shadowCastingMode = ShadowCastingMode.Off; });
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = new GameObject("Barrier");
            wall.AddComponent<MeshFilter>().sharedMesh = Wall(side * (RoadWidth * 0.5f + 1.5f), 0.9f);
            wall.AddComponent<MeshRenderer>().sharedMaterial = barrier;
        }

        // props: trees and cones around the loop, billboards on the outside
        var bark = new Material(standard) { color = new Color(0.35f, 0.25f, 0.15f) };
        var leaves = new Material(standard) { color = new Color(0.15f, 0.4f, 0.12f) };
        var cone = new Material(standard) { color = new Color(1f, 0.45f, 0.05f) };
        var board = new Material(standard) { mainTexture = Noise("board", 1f) };
        board.SetColor("_EmissionColor", new Color(0.2f, 0.2f, 0.2f));
        for (int i = 0; i < 50; i++)
        {
            float t = i / 50f * MathF.Tau;
            var centre = Centre(t);
            var outward = Vector3.Normalize(new Vector3(centre.X / (RadiusX * RadiusX), 0, centre.Z / (RadiusZ * RadiusZ)));
            switch (i % 3)
            {
                case 0:
                    var trunkPos = centre + outward * (RoadWidth + 6);
                    Prop(PrimitiveType.Cylinder, bark, trunkPos + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 1.5f, 0.4f));
                    Prop(PrimitiveType.Sphere, leaves, trunkPos + new Vector3(0, 4f, 0), new Vector3(3f, 3.5f, 3f));
                    break;
                case 1:
                    Prop(PrimitiveType.Cylinder, cone, centre - outward * (RoadWidth * 0.5f + 0.8f) + new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.35f, 0.4f));
                    break;
                default:
                    var b = Prop(PrimitiveType.Cube, board, centre + outward * (RoadWidth + 3) + new Vector3(0, 2.5f, 0), new Vector3(6f, 3f, 0.2f));
                    b.transform.rotation = Maths.LookRotation(outward, Vector3.UnitY);
                    break;
            }
        }

        // eight cars
        var bodyMesh = Sphere(40, 20);
        var glass = new Material(standard) { color = new Color(0.1f, 0.12f, 0.15f) };
        glass.SetFloat("_Glossiness", 0.95f);
        var tyre = new Material(standard) { color = new Color(0.05f, 0.05f, 0.05f) };
        var brake = new Material(standard) { color = new Color(0.3f, 0, 0) };
        brake.SetColor("_EmissionColor", new Color(2, 0, 0, 2));
        var cars = new List<Transform>();
        for (int c = 0; c < 8; c++)
        {
            var paint = new Material(standard) { color = Color.Lerp(new Color(0.9f, 0.1f, 0.1f), new Color(0.1f, 0.3f, 0.9f), c / 7f) };
            paint.SetFloat("_Glossiness", 0.8f);
            var car = new GameObject("Car " + c);
            Part(car, bodyMesh, paint, new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.7f, 4.3f));
            Part(car, Primitives.Get(PrimitiveType.Cube), glass, new Vector3(0, 1.15f, -0.2f), new Vector3(1.5f, 0.5f, 2f));
            for (int w = 0; w < 4; w++)
            {
                var wheel = Part(car, Primitives.Get(PrimitiveType.Cylinder), tyre,
                    new Vector3(w % 2 == 0 ? -0.9f : 0.9f, 0.35f, w < 2 ? 1.35f : -1.35f), new Vector3(0.7f, 0.13f, 0.7f));
                wheel.transform.localRotation = Maths.Euler(new Vector3(0, 0, 90));
            }
            foreach (float x in new[] { -0.6f, 0.6f })
            {
                Part(car, Primitives.Get(PrimitiveType.Cube), brake, new Vector3(x, 0.75f, -2.15f), new Vector3(0.35f, 0.12f, 0.05f));
                var l = new GameObject("Brake Light", car.transform);
                l.transform.localPosition = new Vector3(x, 0.75f, -2.3f);
                l.AddComponent<Light>(li => { li.type = LightType.Point; li.color = Color.red; li.intensity = 1f; li.range = 3f; });
            }
            var blob = new GameObject("Shadow", car.transform);
            blob.transform.localPosition = new Vector3(0, 0.5f, 0);
            blob.transform.localRotation = Maths.Euler(new Vector3(90, 0, 0));
            blob.AddComponent<BlobShadowProjector>(b => b.size = new Vector3(2.4f, 4.8f, 1f));
            var smoke = new GameObject("Exhaust", car.transform);
            smoke.transform.localPosition = new Vector3(0.5f, 0.3f, -2.3f);
            smoke.transform.localRotation = Maths.Euler(new Vector3(0, 180, 0));
            smoke.AddComponent<ParticleSystem>(p =>
            {
                p.main.startSpeed = 1f; p.main.startLifetime = 1.5f; p.main.startSize = 0.5f;
                p.main.startColor = new Color(0.6f, 0.6f, 0.6f, 0.35f);
                p.emission.rateOverTime = 25;
                p.sizeOverLifetime.enabled = true;
                p.colorOverLifetime.enabled = true;
            });
            cars.Add(car.transform);
        }

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.fieldOfView = 60);
        cam.AddComponent<BenchDriver>(d => { d.cars = cars; d.cam = cam.transform; });
    }

    /// <summary>Drives the cars round the loop in a pack and chases the first one.</summary>
    sealed class BenchDriver : Behaviour
    {
        public List<Transform> cars = new();
        public Transform? cam;
        float _t;

        protected override void Update()
        {
            _t += Time.deltaTime * 0.08f;
            for (int i = 0; i < cars.Count; i++)
            {
                float t = _t - i * 0.035f;
                float lane = (i % 2 == 0 ? -1 : 1) * 2.5f;
                var p = Centre(t);
                var ahead = Centre(t + 0.01f);
                var fwd = Vector3.Normalize(ahead - p);
                var right = Vector3.Cross(Vector3.UnitY, fwd);
                cars[i].position = p + right * lane;
                cars[i].rotation = Maths.LookRotation(fwd, Vector3.UnitY);
            }
            if (cam != null && cars.Count > 0)
            {
                // behind the last car of the pack, so the others are in view
                var lead = cars[^1];
                cam.position = lead.position - lead.forward * 8f + new Vector3(0, 3f, 0);
                cam.LookAt(lead.position + new Vector3(0, 1f, 0));
            }
        }
    }

    static Vector3 Centre(float t) => new(MathF.Cos(t) * RadiusX, 0, MathF.Sin(t) * RadiusZ);

    static GameObject Prop(PrimitiveType type, Material m, Vector3 pos, Vector3 scale)
    {
        var go = new GameObject(type + " prop");
        go.transform.position = pos;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        return go;
    }

    static GameObject Part(GameObject car, Mesh mesh, Material m, Vector3 pos, Vector3 scale)
    {
        var go = new GameObject("Part", car.transform);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        return go;
    }

    /// <summary>A flat band along the loop, centred on it.</summary>
    static Mesh Strip(string name, float width, float height, float offset)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (int i = 0; i <= Segments; i++)
        {
            float t = i / (float)Segments * MathF.Tau;
            var c = Centre(t);
            var fwd = Vector3.Normalize(Centre(t + 0.001f) - c);
            var right = Vector3.Cross(Vector3.UnitY, fwd);
            v.Add(c + right * (offset - width * 0.5f) + new Vector3(0, height, 0));
            v.Add(c + right * (offset + width * 0.5f) + new Vector3(0, height, 0));
            n.Add(Vector3.UnitY); n.Add(Vector3.UnitY);
            uv.Add(new Vector2(0, i / (float)Segments)); uv.Add(new Vector2(1, i / (float)Segments));
            if (i < Segments)
            {
                int b = i * 2;
                // seen from above, left edge to right edge going forward is clockwise
                idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
                idx.Add(b); idx.Add(b + 3); idx.Add(b + 1);
            }
        }
        var m = new Mesh(name);
        m.vertices = v.ToArray(); m.normals = n.ToArray(); m.uv = uv.ToArray(); m.triangles = idx.ToArray();
        return m;
    }

    /// <summary>A low wall along the loop at a sideways offset, both faces drawn.</summary>
    static Mesh Wall(float offset, float height)
    {
        var v = new List<Vector3>(); var idx = new List<int>();
        for (int i = 0; i <= Segments; i++)
        {
            float t = i / (float)Segments * MathF.Tau;
            var c = Centre(t);
            var fwd = Vector3.Normalize(Centre(t + 0.001f) - c);
            var right = Vector3.Cross(Vector3.UnitY, fwd);
            var p = c + right * offset;
            v.Add(p); v.Add(p + new Vector3(0, height, 0));
            if (i < Segments)
            {
                int b = i * 2;
                idx.Add(b); idx.Add(b + 1); idx.Add(b + 3); idx.Add(b); idx.Add(b + 3); idx.Add(b + 2);
                idx.Add(b); idx.Add(b + 3); idx.Add(b + 1); idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
            }
        }
        var m = new Mesh("barrier");
        m.vertices = v.ToArray();
        m.triangles = idx.ToArray();
        m.RecalculateNormals();
        return m;
    }

    static Mesh Sphere(int lon, int lat)
    {
        var v = new List<Vector3>(); var idx = new List<int>();
        for (int i = 0; i <= lat; i++)
        {
            float th = MathF.PI * (i / (float)lat - 0.5f);
            for (int j = 0; j <= lon; j++)
            {
                float ph = MathF.Tau * j / lon;
                v.Add(new Vector3(MathF.Cos(th) * MathF.Sin(ph), MathF.Sin(th), MathF.Cos(th) * MathF.Cos(ph)) * 0.5f);
            }
        }
        int row = lon + 1;
        for (int i = 0; i < lat; i++)
            for (int j = 0; j < lon; j++)
            {
                int br = i * row + j, bl = br + 1;
                idx.Add(bl); idx.Add(bl + row); idx.Add(br + row);
                idx.Add(bl); idx.Add(br + row); idx.Add(br);
            }
        var m = new Mesh("car body");
        m.vertices = v.ToArray();
        m.triangles = idx.ToArray();
        m.RecalculateNormals();
        return m;
    }

    static Texture2D Noise(string name, float contrast)
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = name };
        uint s = 12345;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                float v = 1f - contrast * 0.5f + contrast * (s & 0xFFFF) / 65535f;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    }
}
