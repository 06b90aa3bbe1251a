using System.Collections.Generic;
using Engine;

namespace Content.Cars;

/// <summary>The materials car templates share (each car then glows its own copy of the brake-light material).</summary>
public static class CarMaterials
{
    static readonly Dictionary<string, Material> _cache = new();

    static Shader Find(string name) =>
        Shader.Find(name) ?? throw new System.InvalidOperationException($"shader '{name}' is missing from the assets");

    static Material Cached(string key, System.Func<Material> make)
    {
        lock (_cache)
        {
            if (!_cache.TryGetValue(key, out var m) || !EngineObject.IsAlive(m)) _cache[key] = m = make();
            return m;
        }
    }

    public static Material Lit(string key, Color color, float metallic = 0f, float smoothness = 0.5f) =>
        Cached("lit " + key, () =>
        {
            var m = new Material(Find("Lit")) { Name = key, Color = color };
            m.SetFloat("_Metalness", metallic);
            m.SetFloat("_Smoothness", smoothness);
            return m;
        });

    public static Material Glowing(string key, Color color, Color emission) =>
        Cached("glow " + key, () =>
        {
            var m = new Material(Find("Lit")) { Name = key, Color = color };
            m.SetColor("_EmissionColor", emission);
            return m;
        });

    public static Material Paint(Color c) => Lit($"paint {c}", c, 0.3f, 0.8f);
    public static Material Glass => Lit("glass", new Color(0.08f, 0.1f, 0.13f), 0.2f, 0.95f);
    // a charcoal rather than a true black, so the tyres stand out against the dark road in the body's shadow
    public static Material Tyre => Lit("tyre", new Color(0.13f, 0.13f, 0.135f), 0f, 0.3f);
    public static Material Rim => Lit("rim", new Color(0.42f, 0.43f, 0.45f), 0.85f, 0.6f);
    public static Material RimDish => Lit("rim dish", new Color(0.04f, 0.04f, 0.045f), 0.3f, 0.3f);
    public static Material Chrome => Lit("chrome", new Color(0.55f, 0.56f, 0.58f), 1f, 0.85f);
    public static Material Trim => Lit("trim", new Color(0.1f, 0.1f, 0.11f), 0f, 0.4f);
    public static Material HeadLight => Glowing("head light", new Color(1f, 0.97f, 0.85f), new Color(1.5f, 1.45f, 1.2f));
    public static Material ReverseLight => Glowing("reverse light", new Color(0.9f, 0.9f, 0.9f), new Color(0.2f, 0.2f, 0.2f));
    /// <summary>The tail lights' material; its emission is what the car drives while braking.</summary>
    public static Material BrakeLight(string car) => Glowing("brake light " + car, new Color(0.5f, 0.02f, 0.02f), new Color(2f, 0, 0, 2f));

    public static Material Smoke => Cached("smoke", () =>
        new Material(Find("Particles/Blend")) { Name = "smoke", Color = new Color(0.85f, 0.85f, 0.85f, 0.6f) });

    public static Material Fire(string key, Color tint) => Cached("fire " + key, () =>
        new Material(Find("Particles/Add")) { Name = key, Color = tint });

    public static Material SkidMarks => Cached("skid marks", () =>
        new Material(Find("VertexColor/Transparent")) { Name = "skid marks", Color = new Color(0.02f, 0.02f, 0.02f, 1f) });
}
