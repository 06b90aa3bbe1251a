// Stand-in until the renderer helper's classes land on main: agreed names only, nothing is drawn.
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public class Camera : Behaviour
{
    public float fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 1000f;
    public Color backgroundColor;
    public static Camera? main => GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
}

public class Shader
{
    public string name = "";
    public static Shader? Find(string name) => new() { name = name };
    public static int PropertyToID(string name) => name.GetHashCode();
}

public class Material : EngineObject
{
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, float> _floats = new();
    public Shader shader;
    public Material(Shader s) => shader = s;
    public Material(Material m) { shader = m.shader; name = m.name; foreach (var kv in m._colors) _colors[kv.Key] = kv.Value; foreach (var kv in m._floats) _floats[kv.Key] = kv.Value; }
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public void SetColor(string n, Color c) => _colors[n] = c;
    public Color GetColor(string n) => _colors.TryGetValue(n, out var c) ? c : default;
    public void SetFloat(string n, float v) => _floats[n] = v;
    public float GetFloat(string n) => _floats.TryGetValue(n, out var v) ? v : 0;
    public bool HasProperty(string n) => true;
}

public class MeshFilter : Component { public Mesh? sharedMesh; public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; } }

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

public class MeshRenderer : Behaviour
{
    Material?[] _m = System.Array.Empty<Material?>();
    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public Material?[] sharedMaterials { get => (Material?[])_m.Clone(); set => _m = (Material?[])value.Clone(); }
    public Material? sharedMaterial { get => _m.Length > 0 ? _m[0] : null; set => _m = new[] { value }; }
}

public enum LightType { Directional, Point }
public enum LightShadows { None, Hard, Soft }

public class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    public LightShadows shadows { get; set; }
}

public static class RenderSettings { public static Light? sun { get; set; } }

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Cone, Sphere, Point }

public sealed class ParticleMainModule
{
    public float duration = 5f; public bool loop = true; public float startLifetime = 1f, startSpeed = 5f, startSize = 1f, startSizeSpread;
    public Color startColor = Color.white; public float gravityModifier; public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World; public bool playOnAwake = true;
}
public sealed class ParticleEmissionModule { public bool enabled = true; public float rateOverTime = 10f; public void AddBurst(float t, int c) { } }
public sealed class ParticleShapeModule { public ParticleSystemShapeType shapeType; public float angle = 25f, radius = 0.1f; }
public sealed class ParticleColorOverLifetimeModule { public bool enabled; public Color endColor = new(1, 1, 1, 0); }
public sealed class ParticleSizeOverLifetimeModule { public bool enabled; public float endScale = 2f; }

public class ParticleSystem : Behaviour
{
    public readonly ParticleMainModule main = new();
    public readonly ParticleEmissionModule emission = new();
    public readonly ParticleShapeModule shape = new();
    public readonly ParticleColorOverLifetimeModule colorOverLifetime = new();
    public readonly ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    public Material? material { get; set; }
    public bool enableEmission { get => emission.enabled; set => emission.enabled = value; }
    public bool isPlaying { get; private set; }
    public void Play() => isPlaying = true;
    public void Stop() => isPlaying = false;
    public void Emit(int n) { }
}
