using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Content.Cars;

/// <summary>
/// Tyre and rim meshes, axle along x. The rim faces +x and has five bright spokes over a dark dish, so a turning
/// wheel reads as turning. Their shapes are in proportion to the wheel's radius, so one mesh of each, built for
/// <see cref="ReferenceRadius"/>, serves every model: each car scales it by <see cref="Scale"/>, and the wheels of
/// all cars draw together.
/// </summary>
public static class CarWheel
{
    public const int Sides = 16;
    public const int CoarseSides = 10;
    public const int SpokeCount = 5;

    /// <summary>The wheel radius the shared meshes are built for.</summary>
    public const float ReferenceRadius = 0.34f;

    /// <summary>Beyond this distance from the camera a wheel draws its coarse tyre and rim.</summary>
    public const float CoarseDistance = 15f;

    static readonly Dictionary<string, Mesh> _shared = new();

    static Mesh Shared(string key, Func<Mesh> make)
    {
        lock (_shared)
        {
            if (!_shared.TryGetValue(key, out var m) || !EngineObject.IsAlive(m)) _shared[key] = m = make();
            return m;
        }
    }

    public static float RimRadius(CarModel m) => RimRadius(m.wheelRadius);
    static float RimRadius(float wheelRadius) => wheelRadius * 0.64f;

    /// <summary>The scale that fits the shared tyre and rim to a model's wheels.</summary>
    public static float Scale(CarModel m) => m.wheelRadius / ReferenceRadius;

    public static Mesh Tyre => Shared("tyre", () => BuildTyre(Sides, true));
    public static Mesh CoarseTyre => Shared("coarse tyre", () => BuildTyre(CoarseSides, false));

    /// <summary>Sub-mesh 0 the bright metal (lip, spokes, hub), 1 the dark dish behind the spokes.</summary>
    public static Mesh Rim => Shared("rim", () => BuildRim(Sides));
    public static Mesh CoarseRim => Shared("coarse rim", () => BuildRim(CoarseSides));

    static Mesh BuildTyre(int sides, bool rounded)
    {
        float r = ReferenceRadius, w = CarBody.TyreWidth(r), rimR = RimRadius(r);
        float hw = w / 2f, sh = MathF.Min(r * 0.22f, hw * 0.7f);
        // the profile from the inner bead round the tread to the outer bead: (across, radius)
        var profile = new List<Vector2> { new(-hw * 0.92f, rimR), new(-hw, r - sh) };
        if (rounded)
        {
            float a = MathF.PI / 4f;
            profile.Add(new Vector2(-hw + sh - sh * MathF.Cos(a), r - sh + sh * MathF.Sin(a)));
        }
        profile.Add(new Vector2(-hw + sh, r));
        int n0 = profile.Count;
        for (int k = n0 - 1; k >= 0; k--) profile.Add(new Vector2(-profile[k].X, profile[k].Y));

        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        int np = profile.Count;
        for (int s = 0; s <= sides; s++)
        {
            float a = s / (float)sides * MathF.Tau;
            float cy = MathF.Cos(a), cz = MathF.Sin(a);
            for (int k = 0; k < np; k++)
            {
                var p = profile[k];
                var d = profile[Math.Min(np - 1, k + 1)] - profile[Math.Max(0, k - 1)];
                // outward normal of the profile, turned round the axle
                var n2 = Vector2.Normalize(new Vector2(-d.Y, d.X));
                pos.Add(new Vector3(p.X, p.Y * cy, p.Y * cz));
                nor.Add(Vector3.Normalize(new Vector3(n2.X, n2.Y * cy, n2.Y * cz)));
                uv.Add(new Vector2(k / (float)(np - 1), s / (float)sides));
            }
        }
        for (int s = 0; s < sides; s++)
            for (int k = 0; k + 1 < np; k++)
            {
                int a = s * np + k, b = a + 1, c = a + np + 1, d = a + np;
                Face(pos, tri, a, b, c, nor[a] + nor[c]);
                Face(pos, tri, a, c, d, nor[a] + nor[c]);
            }
        return Make("tyre", pos, nor, uv, new[] { tri });
    }

    static Mesh BuildRim(int sides)
    {
        float rr = RimRadius(ReferenceRadius), w = CarBody.TyreWidth(ReferenceRadius);
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>();
        var metal = new List<int>(); var dish = new List<int>();
        float face = w / 2f * 0.8f, back = w / 2f * 0.1f;
        float lipIn = rr * 0.86f, hubR = rr * 0.24f;

        int V(Vector3 p, Vector3 n) { pos.Add(p); nor.Add(n); uv.Add(new Vector2(0.5f + p.Z / (2 * rr), 0.5f + p.Y / (2 * rr))); return pos.Count - 1; }
        Vector3 At(float x, float radius, float a) => new(x, radius * MathF.Cos(a), radius * MathF.Sin(a));

        for (int s = 0; s < sides; s++)
        {
            float a0 = s / (float)sides * MathF.Tau, a1 = (s + 1) / (float)sides * MathF.Tau;
            // the lip: a flat ring on the face, then its inner edge down to the dish
            Quad(metal, V(At(face, lipIn, a0), Vector3.UnitX), V(At(face, rr, a0), Vector3.UnitX), V(At(face, rr, a1), Vector3.UnitX), V(At(face, lipIn, a1), Vector3.UnitX), Vector3.UnitX, pos);
            var inward0 = -At(0, 1, a0); var inward1 = -At(0, 1, a1);
            Quad(metal, V(At(face, lipIn, a0), inward0), V(At(back, lipIn, a0), inward0), V(At(back, lipIn, a1), inward1), V(At(face, lipIn, a1), inward1), inward0 + inward1, pos);
            // the dark dish, set back
            int c = V(new Vector3(back, 0, 0), Vector3.UnitX);
            Face(pos, dish, c, V(At(back, lipIn, a0), Vector3.UnitX), V(At(back, lipIn, a1), Vector3.UnitX), Vector3.UnitX);
        }
        // the spokes: flat-topped bars from the hub to the lip
        for (int k = 0; k < SpokeCount; k++)
        {
            float a = k / (float)SpokeCount * MathF.Tau;
            var dir = At(0, 1, a);
            var across = At(0, 1, a + MathF.PI / 2f);
            float wIn = rr * 0.13f, wOut = rr * 0.09f, top = face - 0.004f, bottom = back + 0.002f;
            var i0 = dir * hubR - across * wIn; var i1 = dir * hubR + across * wIn;
            var o0 = dir * lipIn - across * wOut; var o1 = dir * lipIn + across * wOut;
            var tx = new Vector3(top, 0, 0); var bx = new Vector3(bottom, 0, 0);
            Quad(metal, V(i0 + tx, Vector3.UnitX), V(i1 + tx, Vector3.UnitX), V(o1 + tx, Vector3.UnitX), V(o0 + tx, Vector3.UnitX), Vector3.UnitX, pos);
            Quad(metal, V(i0 + tx, -across), V(o0 + tx, -across), V(o0 + bx, -across), V(i0 + bx, -across), -across, pos);
            Quad(metal, V(i1 + tx, across), V(o1 + tx, across), V(o1 + bx, across), V(i1 + bx, across), across, pos);
        }
        // the hub cap
        var hubN = Vector3.UnitX;
        int hc = V(new Vector3(face + 0.01f, 0, 0), hubN);
        int hubSides = sides / 2;
        for (int s = 0; s < hubSides; s++)
        {
            float a0 = s / (float)hubSides * MathF.Tau, a1 = (s + 1) / (float)hubSides * MathF.Tau;
            Face(pos, metal, hc, V(At(face - 0.002f, hubR, a0), Vector3.Normalize(hubN + At(0, 0.5f, a0))), V(At(face - 0.002f, hubR, a1), Vector3.Normalize(hubN + At(0, 0.5f, a1))), hubN);
        }
        return Make("rim", pos, nor, uv, new[] { metal, dish });
    }

    static void Quad(List<int> tri, int a, int b, int c, int d, Vector3 facing, List<Vector3> pos)
    {
        Face(pos, tri, a, b, c, facing);
        Face(pos, tri, a, c, d, facing);
    }

    /// <summary>A triangle wound to face along <paramref name="facing"/> (clockwise seen from the front).</summary>
    static void Face(List<Vector3> pos, List<int> tri, int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
        tri.Add(a); tri.Add(b); tri.Add(c);
    }

    static Mesh Make(string name, List<Vector3> pos, List<Vector3> nor, List<Vector2> uv, List<int>[] subs)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(pos);
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(nor));
        mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uv));
        mesh.SubMeshCount = subs.Length;
        for (int i = 0; i < subs.Length; i++) mesh.SetTriangles(subs[i], i);
        mesh.RecalculateBounds();
        return mesh;
    }
}
