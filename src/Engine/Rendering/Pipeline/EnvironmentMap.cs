using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// The sky as a small cube map with a mip chain, for ambient light (its last level) and reflections (a level by
/// roughness). Evaluated on the CPU from the sky colours, again only when they change.
/// </summary>
internal static class EnvironmentMap
{
    const int Size = 32;
    public static readonly int LastMip = TextureDesc.FullChain(Size, Size) - 1;
    static GpuTexture _tex;
    static int _generation;
    static (Color, Color, Color) _key;
    static readonly float[] _face = new float[Size * Size * 4];
    static readonly Vector4[] _ambient = new Vector4[6];

    /// <summary>Light arriving at surfaces facing +x, -x, +y, -y, +z and -z (cosine-weighted over the sky), for the
    /// shaders' ambient term: the sky cube integrated once, so a pixel needs no cube look-up for it.</summary>
    public static ReadOnlySpan<Vector4> AmbientCube => _ambient;

    public static GpuTexture Get(Color top, Color horizon, Color ground)
    {
        var dev = Graphics.Device;
        if (_generation != Graphics.generation) { _tex = default; _generation = Graphics.generation; }
        var key = (top, horizon, ground);
        if (_tex.Valid && key == _key) return _tex;
        if (!_tex.Valid)
            _tex = dev.CreateTexture(new TextureDesc
            {
                Shape = TextureShape.Cube, Width = Size, Height = Size, MipLevels = 0, Format = GpuFormat.RGBA16F, DebugName = "sky cube",
            });
        _key = key;
        for (int face = 0; face < 6; face++)
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float sc = (x + 0.5f) / Size * 2 - 1, tc = (y + 0.5f) / Size * 2 - 1;
                    // the cube face layout of OpenGL
                    var d = face switch
                    {
                        0 => new Vector3(1, -tc, -sc),
                        1 => new Vector3(-1, -tc, sc),
                        2 => new Vector3(sc, 1, tc),
                        3 => new Vector3(sc, -1, -tc),
                        4 => new Vector3(sc, -tc, 1),
                        _ => new Vector3(-sc, -tc, -1),
                    };
                    var c = Sky(Vector3.Normalize(d), top, horizon, ground);
                    int i = (y * Size + x) * 4;
                    _face[i] = c.X; _face[i + 1] = c.Y; _face[i + 2] = c.Z; _face[i + 3] = 1;
                }
            dev.UploadTexture(_tex, 0, face, 0, 0, Size, Size, _face);
        }
        dev.GenerateMipmaps(_tex);
        Integrate(top, horizon, ground);
        dev.SetSampler(_tex, new SamplerDesc { Filter = FilterMode.Trilinear, Wrap = TextureWrap.Clamp });
        return _tex;
    }

    static void Integrate(Color top, Color horizon, Color ground)
    {
        Span<Vector3> axes = stackalloc Vector3[6] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        Span<Vector3> sum = stackalloc Vector3[6];
        Span<float> weight = stackalloc float[6];
        const int rings = 24, steps = 48;
        for (int i = 0; i < rings; i++)
        {
            // equal-area rings: uniform in y
            float y = 1 - 2 * (i + 0.5f) / rings, r = MathF.Sqrt(MathF.Max(0, 1 - y * y));
            for (int j = 0; j < steps; j++)
            {
                float a = MathF.Tau * (j + 0.5f) / steps;
                var d = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
                var c = Sky(d, top, horizon, ground);
                for (int k = 0; k < 6; k++)
                {
                    float w = MathF.Max(0, Vector3.Dot(d, axes[k]));
                    sum[k] += c * w;
                    weight[k] += w;
                }
            }
        }
        for (int k = 0; k < 6; k++) _ambient[k] = new Vector4(sum[k] / MathF.Max(1e-6f, weight[k]), 1);
    }

    /// <summary>The same gradient as skyColor in include/Common.glsl (linear colours).</summary>
    public static Vector3 Sky(Vector3 dir, Color top, Color horizon, Color ground)
    {
        var t = V(top); var h = V(horizon); var g = V(ground);
        float y = dir.Y;
        if (y >= 0) return Vector3.Lerp(h, t, MathF.Pow(Math.Clamp(y, 0f, 1f), 0.6f));
        return Vector3.Lerp(h, g, MathF.Pow(Math.Clamp(-y * 4f, 0f, 1f), 0.5f));
    }

    static Vector3 V(Color c) => new(c.R, c.G, c.B);

    public static void Forget() => _tex = default;
}
