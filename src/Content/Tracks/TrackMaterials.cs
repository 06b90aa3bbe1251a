using System;
using Engine;

namespace Content.Tracks;

/// <summary>The track's materials and their small generated textures, made once and shared by every scene.</summary>
public static class TrackMaterials
{
    static Shader LitShader => Shader.Find("Lit") ?? throw new InvalidOperationException("the Lit shader is missing");

    /// <summary>The colour made lighter or darker, still opaque.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1);

    public static Material Lit(string name, Color color, float gloss = 0.2f, TextureBase? texture = null)
    {
        var m = new Material(LitShader) { Name = name, Color = color };
        m.SetFloat("_Smoothness", gloss);
        if (texture != null) m.MainTexture = texture;
        return m;
    }

    public static Material Glowing(string name, Color color, Color emission)
    {
        var m = Lit(name, color, 0.4f);
        m.SetColor("_EmissionColor", emission);
        return m;
    }

    /// <summary>Grey grain, so the road shows speed; a seed gives each track's tarmac its own shade.</summary>
    public static Texture Noise(string name, Color a, Color b, int seed, int size = 64)
    {
        var rnd = new Random(seed);
        var t = new Texture(size, size) { Name = name, Filter = FilterMode.Trilinear, Anisotropy = 8 };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, Color.Lerp(a, b, (float)rnd.NextDouble()));
        t.Apply();
        return t;
    }

    /// <summary>Stripes across v (kerbs, barriers), <paramref name="count"/> of each colour per texture.</summary>
    public static Texture Stripes(string name, Color a, Color b, int count = 1)
    {
        const int n = 32;
        var t = new Texture(4, n) { Name = name, Filter = FilterMode.Bilinear };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, (y * count * 2 / n) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    public static Texture Checker(string name, int cells, Color a, Color b)
    {
        const int n = 32;
        var t = new Texture(n, n) { Name = name, Filter = FilterMode.Point };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, ((x * cells / n) + (y * cells / n)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    static Material? _line, _kerb, _barrier, _concrete, _water, _gate, _trunk, _post, _startLine, _cone, _barrel, _seat, _lamp, _mud, _scenery, _distant;

    /// <summary>Road paint glows a little, as reflective paint does, so the lines read whatever the sun's height.</summary>
    public static Material Line => _line ??= Glowing("Road line", new Color(0.92f, 0.92f, 0.88f), new Color(0.22f, 0.22f, 0.21f));
    public static Material Kerb => _kerb ??= Lit("Kerb", Color.White, 0.3f, Stripes("kerb", new Color(0.85f, 0.1f, 0.08f), new Color(0.95f, 0.95f, 0.95f)));
    public static Material Barrier => _barrier ??= Lit("Barrier", Color.White, 0.35f,
        Stripes("barrier", new Color(0.9f, 0.9f, 0.9f), new Color(0.15f, 0.3f, 0.75f)));
    public static Material Concrete => _concrete ??= Lit("Concrete", Color.White, 0.1f,
        Noise("concrete", new Color(0.55f, 0.55f, 0.53f), new Color(0.66f, 0.65f, 0.62f), 7));
    /// <summary>Dark, glossy and streaked with the current: it mirrors the sky and reads as moving water.</summary>
    public static Material Water
    {
        get
        {
            if (_water != null) return _water;
            _water = Lit("Water", Color.White, 0.93f, Streaks("water", new Color(0.05f, 0.16f, 0.2f), new Color(0.12f, 0.3f, 0.34f), 5));
            _water.SetFloat("_Metalness", 0.35f);
            return _water;
        }
    }
    public static Material Mud => _mud ??= Lit("Mud", Color.White, 0.15f, Noise("mud", new Color(0.33f, 0.26f, 0.17f), new Color(0.45f, 0.37f, 0.25f), 5));
    /// <summary>The scenery's merged meshes: their colour is in their vertices.</summary>
    public static Material Scenery => _scenery ??= Lit("Scenery", Color.White, 0.15f);
    /// <summary>The hills on the horizon: unlit, so they stay the haze's colour whatever the sun does.</summary>
    public static Material Distant => _distant ??= new Material(Shader.Find("Flat/Color") ?? throw new InvalidOperationException("the Flat/Color shader is missing"))
    {
        Name = "Distant hills",
        Color = Color.White,
    };

    /// <summary>Long soft streaks along u over a dark ground, for water.</summary>
    public static Texture Streaks(string name, Color a, Color b, int seed)
    {
        const int w = 64, h = 16;
        var rnd = new Random(seed);
        var t = new Texture(w, h) { Name = name, Filter = FilterMode.Trilinear, Anisotropy = 8 };
        var row = new float[h];
        for (int y = 0; y < h; y++) row[y] = (float)rnd.NextDouble();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float k = row[y] * 0.7f + 0.3f * (float)rnd.NextDouble() * (0.5f + 0.5f * MathF.Sin(x * MathF.Tau / w * 3 + y));
                t.SetPixel(x, y, Color.Lerp(a, b, k * k));
            }
        t.Apply();
        return t;
    }
    public static Material Gate
    {
        get
        {
            if (_gate != null) return _gate;
            _gate = Glowing("Wrong way gate", new Color(0.9f, 0.1f, 0.05f, 0.45f), new Color(1.2f, 0.1f, 0.05f));
            _gate.Transparency = TransparencyMode.Transparent;
            return _gate;
        }
    }
    public static Material Trunk => _trunk ??= Lit("Trunk", new Color(0.36f, 0.24f, 0.14f), 0.05f);
    public static Material Post => _post ??= Lit("Post", new Color(0.3f, 0.31f, 0.33f), 0.5f);
    public static Material StartLine => _startLine ??= Lit("Start line", Color.White, 0.3f,
        Checker("start line", 8, new Color(0.95f, 0.95f, 0.95f), new Color(0.06f, 0.06f, 0.06f)));
    public static Material Cone => _cone ??= Lit("Cone", new Color(1f, 0.45f, 0.05f), 0.4f);
    public static Material Barrel => _barrel ??= Lit("Barrel", new Color(0.15f, 0.35f, 0.8f), 0.5f);
    public static Material Seat => _seat ??= Lit("Stand", new Color(0.75f, 0.75f, 0.78f), 0.2f);
    public static Material Lamp => _lamp ??= Glowing("Lamp", new Color(1f, 0.95f, 0.8f), new Color(4f, 3.6f, 2.6f));
}
