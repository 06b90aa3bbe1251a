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
        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Maths.Euler(new Vector3(40, -35, 0));
        var sun = sunGo.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.6f; l.shadows = LightShadows.Soft; l.color = new Color(1f, 0.96f, 0.88f); });
        RenderSettings.sun = sun;
        RenderSettings.shadowDistance = 40f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 3.2f, -9f);
        camGo.transform.LookAt(new Vector3(0, 0.6f, 0));
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 55; c.clearFlags = CameraClearFlags.Skybox; });

        var standard = Shader.Find("Standard") ?? throw new InvalidOperationException("the Standard shader is missing");

        var ground = Shape("Ground", PrimitiveType.Plane, new Material(standard)
        {
            mainTexture = Checker(8, new Color(0.55f, 0.56f, 0.58f), new Color(0.42f, 0.43f, 0.45f)),
            mainTextureScale = new Vector2(4, 4),
        }, Vector3.Zero, new Vector3(3, 1, 3));
        ground.tag = "Ground";

        var red = new Material(standard) { color = new Color(0.8f, 0.1f, 0.08f) };
        red.SetFloat("_Glossiness", 0.7f);
        Shape("Red Cube", PrimitiveType.Cube, red, new Vector3(-3, 0.75f, 1), new Vector3(1.5f, 1.5f, 1.5f)).transform.rotation = Maths.Euler(new Vector3(0, 25, 0));

        var chrome = new Material(standard) { color = new Color(0.95f, 0.95f, 0.97f) };
        chrome.SetFloat("_Metallic", 1f);
        chrome.SetFloat("_Glossiness", 0.9f);
        Shape("Chrome Sphere", PrimitiveType.Sphere, chrome, new Vector3(0, 1, 1.5f), new Vector3(2, 2, 2));

        var textured = new Material(standard) { mainTexture = Checker(4, new Color(0.9f, 0.75f, 0.2f), new Color(0.2f, 0.3f, 0.7f)) };
        Shape("Striped Cylinder", PrimitiveType.Cylinder, textured, new Vector3(3, 1, 1), Vector3.One);

        var glow = new Material(standard) { color = Color.black };
        glow.SetColor("_EmissionColor", new Color(4f, 0.5f, 0.1f, 1f));
        Shape("Glowing Cube", PrimitiveType.Cube, glow, new Vector3(1.8f, 0.3f, -2f), new Vector3(0.6f, 0.6f, 0.6f));

        var glass = new Material(Shader.Find("Standard")!) { color = new Color(0.3f, 0.7f, 1f, 0.4f), transparencyMode = TransparencyMode.Transparent };
        glass.SetFloat("_Glossiness", 0.95f);
        Shape("Glass Block", PrimitiveType.Cube, glass, new Vector3(-1.4f, 0.8f, -2.2f), new Vector3(1.2f, 1.6f, 0.3f));

        // a decal on the ground in front of the camera, projecting downwards
        var decalGo = new GameObject("Decal");
        decalGo.transform.rotation = Maths.Euler(new Vector3(90, 0, 0));
        var decalMat = DecalProjector.CreateDecalMaterial();
        decalMat.mainTexture = Arrow();
        decalGo.AddComponent<DecalProjector>(d => { d.material = decalMat; d.size = new Vector3(2, 2, 1); });
        decalGo.transform.position = new Vector3(-0.3f, 0.5f, -3.8f);

        // a floating box with a shadow blob below it, and a hovering slab with a blue underglow
        Shape("Floating Box", PrimitiveType.Cube, new Material(standard) { color = new Color(0.2f, 0.8f, 0.3f) },
            new Vector3(3.6f, 1.3f, -2.2f), new Vector3(1, 0.4f, 1.6f));
        var blob = new GameObject("Blob Shadow");
        blob.transform.position = new Vector3(3.6f, 1.1f, -2.2f);
        blob.transform.rotation = Maths.Euler(new Vector3(90, 0, 0));
        blob.AddComponent<BlobShadowProjector>(b => { b.size = new Vector3(1.5f, 2.0f, 2f); b.opacity = 0.8f; });
        Shape("Hover Slab", PrimitiveType.Cube, new Material(standard) { color = new Color(0.15f, 0.15f, 0.18f) },
            new Vector3(-3.8f, 0.5f, -1.6f), new Vector3(1.2f, 0.15f, 1.8f));
        var neonGo = new GameObject("Neon");
        neonGo.transform.position = new Vector3(-3.8f, 0.42f, -1.6f);
        neonGo.transform.rotation = Maths.Euler(new Vector3(90, 0, 0));
        var neon = new Material(Shader.Find("Projector/Light")!) { color = new Color(0.2f, 0.5f, 3f) };
        neonGo.AddComponent<Projector>(p => { p.material = neon; p.size = new Vector3(2.6f, 3.2f, 1f); });

        // a warm point light near the red cube
        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(-1.8f, 0.6f, -0.4f);
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.6f, 0.2f); l.intensity = 3f; l.range = 4f; });

        // smoke rising behind, sparks in bursts
        var smoke = new GameObject("Smoke");
        smoke.transform.position = new Vector3(-3.5f, 0.2f, 3.5f);
        smoke.transform.rotation = Maths.Euler(new Vector3(-90, 0, 0));
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.main.startSpeed = 1.2f; p.main.startLifetime = 3f; p.main.startSize = 0.8f; p.main.startSizeSpread = 0.3f;
            p.main.startColor = new Color(0.75f, 0.75f, 0.78f, 0.6f);
            p.emission.rateOverTime = 12f;
            p.shape.angle = 15f; p.shape.radius = 0.2f;
            p.colorOverLifetime.enabled = true;
            p.sizeOverLifetime.enabled = true; p.sizeOverLifetime.endScale = 2.5f;
        });
        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(1.8f, 0.7f, -2f);
        sparks.transform.rotation = Maths.Euler(new Vector3(-90, 0, 0));
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.material = new Material(Shader.Find("Particles/Additive")!) { color = new Color(2f, 1.2f, 0.4f) };
            p.main.startSpeed = 3f; p.main.startLifetime = 0.8f; p.main.startSize = 0.12f; p.main.gravityModifier = 0.5f;
            p.main.duration = 1f;
            p.emission.rateOverTime = 0f;
            p.emission.AddBurst(0f, 40);
            p.shape.angle = 35f;
            p.colorOverLifetime.enabled = true;
        });
    }

    static GameObject Shape(string name, PrimitiveType type, Material m, Vector3 pos, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        return go;
    }

    static Texture2D Checker(int cells, Color a, Color b)
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "checker", filterMode = FilterMode.Trilinear, anisoLevel = 8 };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, ((x * cells / n) + (y * cells / n)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>A white arrow pointing up the texture on a transparent background.</summary>
    static Texture2D Arrow()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "arrow", wrapMode = TextureWrapMode.Clamp };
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
