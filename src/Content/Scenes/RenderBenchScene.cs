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
        var sun = new Entity("Sun");
        sun.Transform.Rotation = Maths.Euler(new Vector3(50, 30, 0));
        SceneLighting.Sun = sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.5f; l.Shadows = LightShadows.Hard; });
        SceneLighting.ShadowDistance = 60f;

        var standard = Shader.Find("Lit") ?? throw new InvalidOperationException("the Lit shader is missing");
        var grass = new Material(standard) { Color = new Color(0.3f, 0.5f, 0.22f), MainTexture = Noise("grass", 0.25f), MainTextureScale = new Vector2(60, 60) };
        var asphalt = new Material(standard) { Color = new Color(0.35f, 0.35f, 0.37f), MainTexture = Noise("asphalt", 0.35f), MainTextureScale = new Vector2(1, 40) };
        var barrier = new Material(standard) { Color = new Color(0.85f, 0.85f, 0.85f) };

        var ground = new Entity("Ground") { Tag = "Ground" };
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        ground.AddComponent<MeshSource>().Mesh = Primitives.Get(PrimitiveShape.Plane);
        ground.AddComponent<MeshDrawer>(r => { r.Material = grass; r.CastShadows = ShadowCasting.Off; });

        var road = new Entity("Road") { Tag = "Road" };
        road.AddComponent<MeshSource>().Mesh = Strip("road", RoadWidth, 0.02f, 0f);
        road.AddComponent<MeshDrawer>(r => { r.Material = asphalt; r.CastShadows = ShadowCasting.Off; });
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = new Entity("Barrier");
            wall.AddComponent<MeshSource>().Mesh = Wall(side * (RoadWidth * 0.5f + 1.5f), 0.9f);
            wall.AddComponent<MeshDrawer>().Material = barrier;
        }

        // props: trees and cones around the loop, billboards on the outside
        var bark = new Material(standard) { Color = new Color(0.35f, 0.25f, 0.15f) };
        var leaves = new Material(standard) { Color = new Color(0.15f, 0.4f, 0.12f) };
        var cone = new Material(standard) { Color = new Color(1f, 0.45f, 0.05f) };
        var board = new Material(standard) { MainTexture = Noise("board", 1f) };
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
                    Prop(PrimitiveShape.Cylinder, bark, trunkPos + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 1.5f, 0.4f));
                    Prop(PrimitiveShape.Sphere, leaves, trunkPos + new Vector3(0, 4f, 0), new Vector3(3f, 3.5f, 3f));
                    break;
                case 1:
                    Prop(PrimitiveShape.Cylinder, cone, centre - outward * (RoadWidth * 0.5f + 0.8f) + new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.35f, 0.4f));
                    break;
                default:
                    var b = Prop(PrimitiveShape.Cube, board, centre + outward * (RoadWidth + 3) + new Vector3(0, 2.5f, 0), new Vector3(6f, 3f, 0.2f));
                    b.Transform.Rotation = Maths.LookRotation(outward, Vector3.UnitY);
                    break;
            }
        }

        // eight cars
        var bodyMesh = Sphere(40, 20);
        var glass = new Material(standard) { Color = new Color(0.1f, 0.12f, 0.15f) };
        glass.SetFloat("_Smoothness", 0.95f);
        var tyre = new Material(standard) { Color = new Color(0.05f, 0.05f, 0.05f) };
        var brake = new Material(standard) { Color = new Color(0.3f, 0, 0) };
        brake.SetColor("_EmissionColor", new Color(2, 0, 0, 2));
        var cars = new List<Transform>();
        for (int c = 0; c < 8; c++)
        {
            var paint = new Material(standard) { Color = Color.Lerp(new Color(0.9f, 0.1f, 0.1f), new Color(0.1f, 0.3f, 0.9f), c / 7f) };
            paint.SetFloat("_Smoothness", 0.8f);
            var car = new Entity("Car " + c);
            Part(car, bodyMesh, paint, new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.7f, 4.3f));
            Part(car, Primitives.Get(PrimitiveShape.Cube), glass, new Vector3(0, 1.15f, -0.2f), new Vector3(1.5f, 0.5f, 2f));
            for (int w = 0; w < 4; w++)
            {
                var wheel = Part(car, Primitives.Get(PrimitiveShape.Cylinder), tyre,
                    new Vector3(w % 2 == 0 ? -0.9f : 0.9f, 0.35f, w < 2 ? 1.35f : -1.35f), new Vector3(0.7f, 0.13f, 0.7f));
                wheel.Transform.LocalRotation = Maths.Euler(new Vector3(0, 0, 90));
            }
            foreach (float x in new[] { -0.6f, 0.6f })
            {
                Part(car, Primitives.Get(PrimitiveShape.Cube), brake, new Vector3(x, 0.75f, -2.15f), new Vector3(0.35f, 0.12f, 0.05f));
                var l = new Entity("Brake Light", car.Transform);
                l.Transform.LocalPosition = new Vector3(x, 0.75f, -2.3f);
                l.AddComponent<Light>(li => { li.Kind = LightKind.Point; li.Color = Color.Red; li.Intensity = 1f; li.Range = 3f; });
            }
            var blob = new Entity("Shadow", car.Transform);
            blob.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            blob.Transform.LocalRotation = Maths.Euler(new Vector3(90, 0, 0));
            blob.AddComponent<BlobShadowProjector>(b => b.Size = new Vector3(2.4f, 4.8f, 1f));
            var smoke = new Entity("Exhaust", car.Transform);
            smoke.Transform.LocalPosition = new Vector3(0.5f, 0.3f, -2.3f);
            smoke.Transform.LocalRotation = Maths.Euler(new Vector3(0, 180, 0));
            smoke.AddComponent<ParticleEmitter>(p =>
            {
                p.Settings.Speed = 1f; p.Settings.Lifetime = 1.5f; p.Settings.Size = 0.5f;
                p.Settings.Color = new Color(0.6f, 0.6f, 0.6f, 0.35f);
                p.Emission.Rate = 25;
                p.SizeFade.Enabled = true;
                p.ColorFade.Enabled = true;
            });
            cars.Add(car.Transform);
        }

        var cam = new Entity("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.FieldOfView = 60);
        cam.AddComponent<BenchDriver>(d => { d.cars = cars; d.cam = cam.Transform; });
    }

    /// <summary>Drives the cars round the loop in a pack and chases the first one.</summary>
    sealed class BenchDriver : Script
    {
        public List<Transform> cars = new();
        public Transform? cam;
        float _t;

        protected override void EveryFrame()
        {
            _t += Clock.FrameTime * 0.08f;
            for (int i = 0; i < cars.Count; i++)
            {
                float t = _t - i * 0.035f;
                float lane = (i % 2 == 0 ? -1 : 1) * 2.5f;
                var p = Centre(t);
                var ahead = Centre(t + 0.01f);
                var fwd = Vector3.Normalize(ahead - p);
                var right = Vector3.Cross(Vector3.UnitY, fwd);
                cars[i].Position = p + right * lane;
                cars[i].Rotation = Maths.LookRotation(fwd, Vector3.UnitY);
            }
            if (cam != null && cars.Count > 0)
            {
                // behind the last car of the pack, so the others are in view
                var lead = cars[^1];
                cam.Position = lead.Position - lead.Forward * 8f + new Vector3(0, 3f, 0);
                cam.LookAt(lead.Position + new Vector3(0, 1f, 0));
            }
        }
    }

    static Vector3 Centre(float t) => new(MathF.Cos(t) * RadiusX, 0, MathF.Sin(t) * RadiusZ);

    static Entity Prop(PrimitiveShape type, Material m, Vector3 pos, Vector3 scale)
    {
        var go = new Entity(type + " prop");
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshSource>().Mesh = Primitives.Get(type);
        go.AddComponent<MeshDrawer>().Material = m;
        return go;
    }

    static Entity Part(Entity car, Mesh mesh, Material m, Vector3 pos, Vector3 scale)
    {
        var go = new Entity("Part", car.Transform);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshSource>().Mesh = mesh;
        go.AddComponent<MeshDrawer>().Material = m;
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
        m.Vertices = v.ToArray(); m.Normals = n.ToArray(); m.Uvs = uv.ToArray(); m.Triangles = idx.ToArray();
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
        m.Vertices = v.ToArray();
        m.Triangles = idx.ToArray();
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
        m.Vertices = v.ToArray();
        m.Triangles = idx.ToArray();
        m.RecalculateNormals();
        return m;
    }

    static Texture Noise(string name, float contrast)
    {
        const int n = 64;
        var t = new Texture(n, n) { Name = name };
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
