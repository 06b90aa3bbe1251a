using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Content.Cars;

/// <summary>
/// Meshes of the garage's parts, built once per size and shared: the two extra rim sets (faces +x like the stock
/// rim, axle along x), a tapered scoop and a low wedge.
/// </summary>
public static class CarPartMeshes
{
    const int Sides = 16;
    static readonly Dictionary<string, Mesh> _shared = new();

    static Mesh Shared(string key, Func<Mesh> make)
    {
        lock (_shared)
        {
            if (!_shared.TryGetValue(key, out var m) || !EngineObject.IsAlive(m)) _shared[key] = m = make();
            return m;
        }
    }

    /// <summary>Ten thin spokes in a shallow dish. Sub-mesh 0 the metal, 1 the dark dish.</summary>
    public static Mesh MeshRim(CarModel m) =>
        Shared("mesh rim " + m.name, () => SpokedRim(CarWheel.RimRadius(m), CarBody.TyreWidth(m), 10, 0.05f, 0.035f));

    /// <summary>A closed disc with six short vanes round the hub. Sub-mesh 0 the disc face, 1 the vanes and hub.</summary>
    public static Mesh DiscRim(CarModel m) =>
        Shared("disc rim " + m.name, () => Disc(CarWheel.RimRadius(m), CarBody.TyreWidth(m)));

    /// <summary>A unit air scoop on a bonnet: 1 wide and 1 long, base at y 0, centred on x and z; its mouth, 1 high,
    /// faces forward (+z) and its top ramps down to the bonnet behind it.</summary>
    public static Mesh Scoop => Shared("scoop", () => Wedge(0.7f, true));

    /// <summary>A unit wedge, high at the back (-z) and thin at the front: a lip spoiler on a tail deck.</summary>
    public static Mesh Lip => Shared("lip", () => Wedge(1f, false));

    /// <summary>A ten-sided cylinder for small lamps, where the stock one's 24 sides would be wasted.</summary>
    public static Mesh Lamp => Shared("lamp", () => Primitives.CreateCylinder(10));

    static Vector3 At(float x, float r, float a) => new(x, r * MathF.Cos(a), r * MathF.Sin(a));

    static Mesh SpokedRim(float rr, float w, int spokes, float wIn, float wOut)
    {
        var b = new Parts();
        float face = w / 2f * 0.8f, back = w / 2f * 0.25f, lipIn = rr * 0.88f, hubR = rr * 0.2f;
        for (int s = 0; s < Sides; s++)
        {
            float a0 = s / (float)Sides * MathF.Tau, a1 = (s + 1) / (float)Sides * MathF.Tau;
            b.Quad(0, At(face, lipIn, a0), At(face, rr, a0), At(face, rr, a1), At(face, lipIn, a1), Vector3.UnitX);
            var c = new Vector3(back, 0, 0);
            b.Tri(1, c, At(back, lipIn, a0), At(back, lipIn, a1), Vector3.UnitX);
            var inward = -At(0, 1, (a0 + a1) / 2f);
            b.Quad(0, At(face, lipIn, a0), At(back, lipIn, a0), At(back, lipIn, a1), At(face, lipIn, a1), inward);
        }
        for (int k = 0; k < spokes; k++)
        {
            float a = k / (float)spokes * MathF.Tau;
            var dir = At(0, 1, a); var across = At(0, 1, a + MathF.PI / 2f);
            float top = face - 0.004f;
            var tx = new Vector3(top, 0, 0); var bx = new Vector3(back + 0.002f, 0, 0);
            Vector3 i0 = dir * hubR - across * rr * wIn, i1 = dir * hubR + across * rr * wIn;
            Vector3 o0 = dir * lipIn - across * rr * wOut, o1 = dir * lipIn + across * rr * wOut;
            b.Quad(0, i0 + tx, i1 + tx, o1 + tx, o0 + tx, Vector3.UnitX);
            b.Quad(0, i0 + tx, o0 + tx, o0 + bx, i0 + bx, -across);
            b.Quad(0, i1 + tx, o1 + tx, o1 + bx, i1 + bx, across);
        }
        Hub(b, 0, face, hubR);
        return b.Build("mesh rim");
    }

    static Mesh Disc(float rr, float w)
    {
        var b = new Parts();
        float face = w / 2f * 0.7f, rim = w / 2f * 0.82f, hubR = rr * 0.3f;
        for (int s = 0; s < Sides; s++)
        {
            float a0 = s / (float)Sides * MathF.Tau, a1 = (s + 1) / (float)Sides * MathF.Tau;
            // a slightly domed face from the lip to the hub, and the lip itself standing proud of it
            b.Quad(0, At(face, hubR, a0), At(face - 0.01f, rr * 0.9f, a0), At(face - 0.01f, rr * 0.9f, a1), At(face, hubR, a1), Vector3.UnitX);
            b.Quad(0, At(face - 0.01f, rr * 0.9f, a0), At(rim, rr, a0), At(rim, rr, a1), At(face - 0.01f, rr * 0.9f, a1), Vector3.UnitX);
            b.Tri(1, new Vector3(face, 0, 0), At(face, hubR, a0), At(face, hubR, a1), Vector3.UnitX);
        }
        // six vanes over the face, like a turbine
        for (int k = 0; k < 6; k++)
        {
            float a = k / 6f * MathF.Tau;
            var dir = At(0, 1, a); var across = At(0, 1, a + MathF.PI / 2f);
            float lo = face + 0.001f, hi = face + 0.018f;
            Vector3 p0 = dir * hubR, p1 = dir * rr * 0.78f + across * rr * 0.18f;
            var t = Vector3.UnitX;
            b.Quad(1, p0 + t * lo - across * 0.006f, p0 + t * hi - across * 0.006f, p1 + t * hi - across * 0.006f, p1 + t * lo - across * 0.006f, -across);
            b.Quad(1, p0 + t * hi - across * 0.006f, p0 + t * hi + across * 0.006f, p1 + t * hi + across * 0.006f, p1 + t * hi - across * 0.006f, Vector3.UnitX);
        }
        Hub(b, 1, face, hubR * 0.5f);
        return b.Build("disc rim");
    }

    static void Hub(Parts b, int sub, float face, float r)
    {
        for (int s = 0; s < 8; s++)
        {
            float a0 = s / 8f * MathF.Tau, a1 = (s + 1) / 8f * MathF.Tau;
            b.Tri(sub, new Vector3(face + 0.012f, 0, 0), At(face, r, a0), At(face, r, a1), Vector3.UnitX);
        }
    }

    /// <summary>A wedge of unit size: its tall end at -z (height 1) or, for a scoop, its open tall end at +z.</summary>
    static Mesh Wedge(float topWidth, bool tallFront)
    {
        var b = new Parts();
        float z0 = tallFront ? -0.5f : 0.5f, z1 = -z0; // thin end, tall end
        float hw = 0.5f, tw = topWidth / 2f;
        var thinL = new Vector3(-hw, 0, z0); var thinR = new Vector3(hw, 0, z0);
        var baseL = new Vector3(-hw, 0, z1); var baseR = new Vector3(hw, 0, z1);
        var topL = new Vector3(-tw, 1, z1); var topR = new Vector3(tw, 1, z1);
        var ramp = Vector3.Normalize(new Vector3(0, 1, z0 > 0 ? 1 : -1));
        b.Quad(0, thinL, topL, topR, thinR, ramp);
        b.Quad(0, baseL, topL, topR, baseR, new Vector3(0, 0, MathF.Sign(z1)));
        b.Tri(0, thinL, baseL, topL, -Vector3.UnitX);
        b.Tri(0, thinR, baseR, topR, Vector3.UnitX);
        return b.Build(tallFront ? "scoop" : "lip");
    }

    /// <summary>Flat-shaded triangles gathered per sub-mesh.</summary>
    sealed class Parts
    {
        readonly List<Vector3> _pos = new(), _nor = new();
        readonly List<Vector2> _uv = new();
        readonly List<int>[] _subs = { new(), new() };

        public void Tri(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) return;
            // clockwise seen from the front
            if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
            var normal = Vector3.Normalize(Vector3.Dot(n, facing) < 0 ? -n : n);
            foreach (var p in new[] { a, b, c })
            {
                _subs[sub].Add(_pos.Count);
                _pos.Add(p);
                _nor.Add(normal);
                _uv.Add(new Vector2(p.Z + 0.5f, p.Y + 0.5f));
            }
        }

        public void Quad(int sub, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
        {
            Tri(sub, a, b, c, facing);
            Tri(sub, a, c, d, facing);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(_pos);
            mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nor));
            mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv));
            int count = _subs[1].Count > 0 ? 2 : 1;
            mesh.SubMeshCount = count;
            for (int i = 0; i < count; i++) mesh.SetTriangles(_subs[i], i);
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
