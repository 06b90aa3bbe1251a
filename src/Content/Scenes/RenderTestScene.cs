using System;
using System.Numerics;
using Engine;

namespace Content;

/// <summary>
/// A small scene that shows what the renderer does: a checkered ground, lit and textured shapes, a glowing cube, a
/// glass block, smoke and sparks, a decal on the ground, a blob shadow, an underglow and a point light, under a sun
/// with shadows.
/// </summary>
public static class RenderTestScene
{
    public static void Build()
    {
        var sunGo = new Entity("Sun");
        sunGo.Transform.Rotation = Maths.Euler(new Vector3(40, -35, 0));
        var sun = sunGo.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.6f; l.Shadows = LightShadows.Soft; l.Color = new Color(1f, 0.96f, 0.88f); });
        SceneLighting.Sun = sun;
        SceneLighting.ShadowDistance = 40f;

        var camGo = new Entity("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 3.2f, -9f);
        camGo.Transform.LookAt(new Vector3(0, 0.6f, 0));
        camGo.AddComponent<Camera>(c => { c.FieldOfView = 55; c.Clear = CameraClear.Sky; });

        var standard = Shader.Find("Lit") ?? throw new InvalidOperationException("the Lit shader is missing");

        var ground = Shape("Ground", PrimitiveShape.Plane, new Material(standard)
        {
            MainTexture = Checker(8, new Color(0.55f, 0.56f, 0.58f), new Color(0.42f, 0.43f, 0.45f)),
            MainTextureScale = new Vector2(4, 4),
        }, Vector3.Zero, new Vector3(3, 1, 3));
        ground.Tag = "Ground";

        var red = new Material(standard) { Color = new Color(0.8f, 0.1f, 0.08f) };
        red.SetFloat("_Smoothness", 0.7f);
        Shape("Red Cube", PrimitiveShape.Cube, red, new Vector3(-3, 0.75f, 1), new Vector3(1.5f, 1.5f, 1.5f)).Transform.Rotation = Maths.Euler(new Vector3(0, 25, 0));

        var chrome = new Material(standard) { Color = new Color(0.95f, 0.95f, 0.97f) };
        chrome.SetFloat("_Metalness", 1f);
        chrome.SetFloat("_Smoothness", 0.9f);
        Shape("Chrome Sphere", PrimitiveShape.Sphere, chrome, new Vector3(0, 1, 1.5f), new Vector3(2, 2, 2));

        var textured = new Material(standard) { MainTexture = Checker(4, new Color(0.9f, 0.75f, 0.2f), new Color(0.2f, 0.3f, 0.7f)) };
        Shape("Striped Cylinder", PrimitiveShape.Cylinder, textured, new Vector3(3, 1, 1), Vector3.One);

        var glow = new Material(standard) { Color = Color.Black };
        glow.SetColor("_EmissionColor", new Color(4f, 0.5f, 0.1f, 1f));
        Shape("Glowing Cube", PrimitiveShape.Cube, glow, new Vector3(1.8f, 0.3f, -2f), new Vector3(0.6f, 0.6f, 0.6f));

        var glass = new Material(Shader.Find("Lit")!) { Color = new Color(0.3f, 0.7f, 1f, 0.4f), Transparency = TransparencyMode.Transparent };
        glass.SetFloat("_Smoothness", 0.95f);
        Shape("Glass Block", PrimitiveShape.Cube, glass, new Vector3(-1.4f, 0.8f, -2.2f), new Vector3(1.2f, 1.6f, 0.3f));

        // a decal on the ground in front of the camera, projecting downwards
        var decalGo = new Entity("Decal");
        decalGo.Transform.Rotation = Maths.Euler(new Vector3(90, 0, 0));
        var decalMat = DecalProjector.CreateDecalMaterial();
        decalMat.MainTexture = Arrow();
        decalGo.AddComponent<DecalProjector>(d => { d.Material = decalMat; d.Size = new Vector3(2, 2, 1); });
        decalGo.Transform.Position = new Vector3(-0.3f, 0.5f, -3.8f);

        // a floating box with a shadow blob below it, and a hovering slab with a blue underglow
        Shape("Floating Box", PrimitiveShape.Cube, new Material(standard) { Color = new Color(0.2f, 0.8f, 0.3f) },
            new Vector3(3.6f, 1.3f, -2.2f), new Vector3(1, 0.4f, 1.6f));
        var blob = new Entity("Blob Shadow");
        blob.Transform.Position = new Vector3(3.6f, 1.1f, -2.2f);
        blob.Transform.Rotation = Maths.Euler(new Vector3(90, 0, 0));
        blob.AddComponent<BlobShadowProjector>(b => { b.Size = new Vector3(1.5f, 2.0f, 2f); b.Opacity = 0.8f; });
        Shape("Hover Slab", PrimitiveShape.Cube, new Material(standard) { Color = new Color(0.15f, 0.15f, 0.18f) },
            new Vector3(-3.8f, 0.5f, -1.6f), new Vector3(1.2f, 0.15f, 1.8f));
        var neonGo = new Entity("Neon");
        neonGo.Transform.Position = new Vector3(-3.8f, 0.42f, -1.6f);
        neonGo.Transform.Rotation = Maths.Euler(new Vector3(90, 0, 0));
        var neon = new Material(Shader.Find("Decal/Glow")!) { Color = new Color(0.2f, 0.5f, 3f) };
        neonGo.AddComponent<Projector>(p => { p.Material = neon; p.Size = new Vector3(2.6f, 3.2f, 1f); });

        // a warm point light near the red cube
        var lamp = new Entity("Lamp");
        lamp.Transform.Position = new Vector3(-1.8f, 0.6f, -0.4f);
        lamp.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.6f, 0.2f); l.Intensity = 3f; l.Range = 4f; });

        // smoke rising behind, sparks in bursts
        var smoke = new Entity("Smoke");
        smoke.Transform.Position = new Vector3(-3.5f, 0.2f, 3.5f);
        smoke.Transform.Rotation = Maths.Euler(new Vector3(-90, 0, 0));
        smoke.AddComponent<ParticleEmitter>(p =>
        {
            p.Settings.Speed = 1.2f; p.Settings.Lifetime = 3f; p.Settings.Size = 0.8f; p.Settings.SizeSpread = 0.3f;
            p.Settings.Color = new Color(0.75f, 0.75f, 0.78f, 0.6f);
            p.Emission.Rate = 12f;
            p.Shape.Angle = 15f; p.Shape.Radius = 0.2f;
            p.ColorFade.Enabled = true;
            p.SizeFade.Enabled = true; p.SizeFade.EndScale = 2.5f;
        });
        var sparks = new Entity("Sparks");
        sparks.Transform.Position = new Vector3(1.8f, 0.7f, -2f);
        sparks.Transform.Rotation = Maths.Euler(new Vector3(-90, 0, 0));
        sparks.AddComponent<ParticleEmitter>(p =>
        {
            p.Material = new Material(Shader.Find("Particles/Add")!) { Color = new Color(2f, 1.2f, 0.4f) };
            p.Settings.Speed = 3f; p.Settings.Lifetime = 0.8f; p.Settings.Size = 0.12f; p.Settings.GravityScale = 0.5f;
            p.Settings.Duration = 1f;
            p.Emission.Rate = 0f;
            p.Emission.AddBurst(0f, 40);
            p.Shape.Angle = 35f;
            p.ColorFade.Enabled = true;
        });
    }

    static Entity Shape(string name, PrimitiveShape type, Material m, Vector3 pos, Vector3 scale)
    {
        var go = new Entity(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshSource>().Mesh = Primitives.Get(type);
        go.AddComponent<MeshDrawer>().Material = m;
        return go;
    }

    static Texture Checker(int cells, Color a, Color b)
    {
        const int n = 64;
        var t = new Texture(n, n) { Name = "checker", Filter = FilterMode.Trilinear, Anisotropy = 8 };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, ((x * cells / n) + (y * cells / n)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>A white arrow pointing up the texture on a transparent background.</summary>
    static Texture Arrow()
    {
        const int n = 64;
        var t = new Texture(n, n) { Name = "arrow", Wrap = TextureWrap.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n - 0.5f, v = (y + 0.5f) / n;
                bool shaft = MathF.Abs(u) < 0.1f && v > 0.1f && v < 0.6f;
                bool head = v >= 0.6f && v < 0.9f && MathF.Abs(u) < (0.9f - v) * 1.1f;
                t.SetPixel(x, y, shaft || head ? new Color(1f, 0.95f, 0.3f, 1f) : new Color(1, 1, 1, 0));
            }
        t.Apply();
        return t;
    }
}
