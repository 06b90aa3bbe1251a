// Stand-in until the renderer helper's classes land on main: agreed names only, nothing is drawn.
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public class Shader
{
    public string name = "";
    public static Shader Find(string name) => new() { name = name };
    public static int PropertyToID(string name) => name.GetHashCode();
}

public class Material : EngineObject
{
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, float> _floats = new();
    public Shader shader;
    public Material(Shader s) => shader = s;
    public Material(Material m) { shader = m.shader; foreach (var kv in m._colors) _colors[kv.Key] = kv.Value; foreach (var kv in m._floats) _floats[kv.Key] = kv.Value; }
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public void SetColor(string n, Color c) => _colors[n] = c;
    public Color GetColor(string n) => _colors.TryGetValue(n, out var c) ? c : default;
    public void SetFloat(string n, float v) => _floats[n] = v;
    public float GetFloat(string n) => _floats.TryGetValue(n, out var v) ? v : 0;
    public bool HasProperty(string n) => true;
}

public class MeshFilter : Component { public Mesh? sharedMesh; public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; } }

public class MeshRenderer : Component
{
    public Material[] sharedMaterials = System.Array.Empty<Material>();
    public Material? sharedMaterial { get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null; set => sharedMaterials = value == null ? System.Array.Empty<Material>() : new[] { value }; }
    public bool enabled = true;
}

public enum LightType { Directional, Point, Spot }

public class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f, range = 10f;
}

public class ParticleSystem : Component
{
    public bool enableEmission = true;
    public bool isPlaying { get; private set; }
    public int playCount;
    public void Play() { isPlaying = true; playCount++; }
    public void Stop() => isPlaying = false;
    public void Emit(int n) { }
}

