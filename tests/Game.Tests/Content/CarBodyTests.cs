using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Content.Cars;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The car bodies' meshes: their size, the livery's texture layout, the wheel arches and the garage's mounts.</summary>
public class CarBodyTests : VehicleTest
{
    /// <summary>Most triangles one body shell may have: eight cars of a race must stay cheap to draw.</summary>
    const int BodyBudget = 4000;
    /// <summary>Most triangles one wheel (tyre and rim) may have.</summary>
    const int WheelBudget = 800;

    public static TheoryData<int> Models()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarTemplates.Models.Length; i++) data.Add(i);
        return data;
    }

    public static TheoryData<int, bool> Templates()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < CarTemplates.Models.Length; i++) { data.Add(i, true); data.Add(i, false); }
        return data;
    }

    static MeshDrawer Shell(Entity car) =>
        car.GetComponentsInDescendants<MeshDrawer>().Single(r => r.Entity.Name == "Body shell");

    static Mesh ShellMesh(Entity car) => Shell(car).GetComponent<MeshSource>()!.Mesh!;

    static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)> Triangles(Mesh mesh, int submesh)
    {
        var v = mesh.Vertices;
        var uv = mesh.Uvs;
        var t = mesh.GetTriangles(submesh);
        for (int i = 0; i < t.Length; i += 3)
            yield return (v[t[i]], v[t[i + 1]], v[t[i + 2]], uv[t[i]], uv[t[i + 1]], uv[t[i + 2]]);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_body_and_wheel_stays_within_its_triangle_budget_and_cars_of_a_model_share_them(int index)
    {
        var a = CarTemplates.Racer[index].Spawn(new Vector3(0, 1, 0), Quaternion.Identity);
        var b = CarTemplates.Player[index].Spawn(new Vector3(6, 1, 0), Quaternion.Identity);

        var body = ShellMesh(a);
        int triangles = body.Triangles.Length / 3;
        Assert.InRange(triangles, 1000, BodyBudget);
        Assert.Same(body, ShellMesh(b));

        var wheel = a.GetComponent<LumoCarController>()!.Wheel_Transforms[0].Entity;
        int wheelTriangles = wheel.GetComponentsInDescendants<MeshSource>().Sum(f => f.Mesh!.Triangles.Length / 3);
        Assert.InRange(wheelTriangles, 100, WheelBudget);
        var otherWheel = b.GetComponent<LumoCarController>()!.Wheel_Transforms[3].Entity;
        Assert.Equal(
            wheel.GetComponentsInDescendants<MeshSource>().Select(f => f.Mesh).ToArray(),
            otherWheel.GetComponentsInDescendants<MeshSource>().Select(f => f.Mesh).ToArray());
    }

    [Fact]
    public void The_four_bodies_are_different_shapes()
    {
        var shells = CarTemplates.Player.Select(t => ShellMesh(t.Prototype)).ToArray();
        // the height of the body's top along its middle, sampled every 10 cm, differs between every two models
        float[] Profile(Mesh m)
        {
            var v = m.Vertices;
            var p = new float[60];
            foreach (var x in v)
            {
                int i = (int)((x.Z + 3f) / 0.1f);
                if (i >= 0 && i < p.Length && MathF.Abs(x.X) < 0.2f) p[i] = MathF.Max(p[i], x.Y);
            }
            return p;
        }
        var profiles = shells.Select(Profile).ToArray();
        for (int i = 0; i < profiles.Length; i++)
            for (int j = i + 1; j < profiles.Length; j++)
                Assert.True(profiles[i].Zip(profiles[j], (x, y) => MathF.Abs(x - y)).Max() > 0.1f,
                    $"{CarTemplates.Models[i].name} and {CarTemplates.Models[j].name} have the same side profile");
    }

    enum Panel { Right, Left, Top }

    /// <summary>The livery's panel whose part of the texture a texture point lies in: the right side, the left side
    /// or the top; null for the small strip of the front and rear faces.</summary>
    static Panel? PanelAt(Vector2 uv) => uv.Y < 0.25f ? Panel.Right : uv.Y < 0.5f ? Panel.Left : uv.Y < 0.95f ? Panel.Top : null;

    [Theory]
    [MemberData(nameof(Models))]
    public void A_livery_wraps_sides_bonnet_and_roof_in_one_texture_the_right_way_round(int index)
    {
        var shell = ShellMesh(CarTemplates.Player[index].Prototype);
        Assert.All(shell.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv} outside the texture"));

        // every texel shows on one place of the car only: no two painted triangles share a point of the texture
        // (sampled at the centres of a 256 x 256 grid, strictly inside each triangle)
        const int n = 256;
        var owner = new int[n, n];
        var cells = new Dictionary<Panel, int> { [Panel.Right] = 0, [Panel.Left] = 0, [Panel.Top] = 0 };
        var zRange = new Dictionary<Panel, (float lo, float hi)>();
        int mirrored = 0, total = 0, id = 0;
        foreach (var (a, b, c, ua, ub, uc) in Triangles(shell, CarBody.PaintSlot))
        {
            id++;
            var facing = Vector3.Cross(b - a, c - a);
            // seen from the front of the triangle, the texture's u runs right and v up (clockwise both ways)
            float uvTurn = (ub.X - ua.X) * (uc.Y - ua.Y) - (ub.Y - ua.Y) * (uc.X - ua.X);
            if (facing.LengthSquared() < 1e-10f || MathF.Abs(uvTurn) < 1e-9f) continue;
            total++;
            if (uvTurn > 0) mirrored++;

            var centre = (ua + ub + uc) / 3f;
            var panel = PanelAt(centre);
            var normal = Vector3.Normalize(facing);
            var middle = (a + b + c) / 3f;
            // each part of the texture wraps its own panel: the right side, the left side, the upward faces
            if (panel == Panel.Right) Assert.True(middle.X > 0, $"a triangle at {middle} shows the right side's livery");
            if (panel == Panel.Left) Assert.True(middle.X < 0, $"a triangle at {middle} shows the left side's livery");
            if (panel == Panel.Top) Assert.True(normal.Y > 0, $"a triangle at {middle} facing {normal} shows the top's livery");

            var lo = Vector2.Min(ua, Vector2.Min(ub, uc)) * n; var hi = Vector2.Max(ua, Vector2.Max(ub, uc)) * n;
            for (int x = Math.Max(0, (int)lo.X); x <= Math.Min(n - 1, (int)hi.X); x++)
                for (int y = Math.Max(0, (int)lo.Y); y <= Math.Min(n - 1, (int)hi.Y); y++)
                {
                    var p = new Vector2((x + 0.5f) / n, (y + 0.5f) / n);
                    if (!StrictlyInside(p, ua, ub, uc)) continue;
                    Assert.True(owner[x, y] == 0, $"texture point {p} shows on two places of the car, one at {middle}");
                    owner[x, y] = id;
                    if (panel != null) cells[panel.Value]++;
                }
            if (panel != null)
            {
                var r = zRange.TryGetValue(panel.Value, out var old) ? old : (float.MaxValue, float.MinValue);
                zRange[panel.Value] = (MathF.Min(r.Item1, middle.Z), MathF.Max(r.Item2, middle.Z));
            }
        }
        Assert.True(mirrored == 0, $"{mirrored} of {total} painted triangles show the livery mirrored");
        // each panel takes a good share of the texture, and the livery runs along most of the car on each
        float length = CarTemplates.Models[index].length;
        foreach (var panel in cells.Keys)
        {
            Assert.True(cells[panel] > n * n / 16, $"the {panel} panel covers only {cells[panel]} texture cells");
            Assert.True(zRange[panel].hi - zRange[panel].lo > length * 0.6f, $"the {panel} panel spans too little of the car");
        }
    }

    static bool StrictlyInside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    /// <summary>
    /// Every place the tyre can be, whatever its spin, steer and suspension travel, lies within a capsule: the
    /// segment its centre travels along (the wheel turns about the vertical through its centre to steer) widened by
    /// the farthest tyre or rim vertex from the centre, because spin and steer only turn the wheel about its centre.
    /// A body triangle farther from that segment than that radius cannot touch the tyre, at full steer either way
    /// and at either end of the suspension travel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void No_body_triangle_reaches_a_tyre_at_any_steer_and_suspension_travel(int index)
    {
        var car = CarTemplates.Player[index].Prototype;
        var c = car.GetComponent<LumoCarController>()!;
        var shell = Shell(car);
        var mesh = shell.GetComponent<MeshSource>()!.Mesh!;
        var toCar = shell.Transform.LocalToWorld * Inverse(car.Transform.LocalToWorld);
        var v = mesh.Vertices.Select(p => Vector3.Transform(p, toCar)).ToArray();
        var tris = mesh.Triangles;
        var toRoot = Inverse(car.Transform.LocalToWorld);

        for (int w = 0; w < 4; w++)
        {
            var wheel = c.Wheel_Colliders[w];
            var top = Vector3.Transform(wheel.Transform.Position, toRoot);
            var bottom = top - new Vector3(0, wheel.SuspensionDistance, 0);
            float reach = 0;
            var look = c.Wheel_Transforms[w];
            foreach (var f in look.Entity.GetComponentsInDescendants<MeshSource>())
            {
                var toWheel = f.Transform.LocalToWorld * Inverse(look.LocalToWorld);
                foreach (var p in f.Mesh!.Vertices) reach = MathF.Max(reach, Vector3.Transform(p, toWheel).Length());
            }
            Assert.True(reach >= wheel.Radius - 0.01f, "the drawn wheel is smaller than the physics wheel");
            for (int t = 0; t < tris.Length; t += 3)
            {
                float d = SegmentTriangleDistance(bottom, top, v[tris[t]], v[tris[t + 1]], v[tris[t + 2]]);
                Assert.True(d > reach, $"{c.Wheel_Transforms[w].Entity.Name}: a body triangle at {v[tris[t]]} comes within {d:F3} m " +
                                       $"of the tyre's travel; the tyre reaches {reach:F3} m");
            }
        }
    }

    /// <summary>
    /// The chase camera looks down on the tail from behind, so a rear tyre shows only where it stands outside the
    /// body's outline behind the axle: its outer wall must clear the widest point of the body there by a strip
    /// wide enough to read as a tread.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void The_rear_tyres_stand_out_beside_the_tail(int index)
    {
        var car = CarTemplates.Player[index].Prototype;
        var c = car.GetComponent<LumoCarController>()!;
        var toRoot = Inverse(car.Transform.LocalToWorld);
        var shell = Shell(car);
        var toCar = shell.Transform.LocalToWorld * toRoot;
        for (int w = 2; w < 4; w++)
        {
            var look = c.Wheel_Transforms[w];
            var centre = Vector3.Transform(look.Position, toRoot);
            float outer = 0;
            var tyre = look.Entity.GetComponentsInDescendants<MeshSource>().Single(f => f.Entity.Name == "Tyre");
            var toTyre = tyre.Transform.LocalToWorld * toRoot;
            foreach (var p in tyre.Mesh!.Vertices) outer = MathF.Max(outer, MathF.Abs(Vector3.Transform(p, toTyre).X));
            float body = 0;
            foreach (var p in ShellMesh(car).Vertices)
            {
                var q = Vector3.Transform(p, toCar);
                if (q.Z < centre.Z && MathF.Sign(q.X) == MathF.Sign(centre.X)) body = MathF.Max(body, MathF.Abs(q.X));
            }
            Assert.True(outer - body > 0.04f, $"{look.Entity.Name}: the tyre's outer wall at {outer:F3} m clears the tail's {body:F3} m by too little");
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_car_has_the_garage_mounts_in_their_places(int index, bool player)
    {
        var car = (player ? CarTemplates.Player : CarTemplates.Racer)[index].Prototype;
        var model = CarTemplates.Models[index];
        var c = car.GetComponent<LumoCarController>()!;
        var body = c.body!.Transform;
        var top = ShellMesh(car).Bounds.Max.Y;
        Vector3 At(Transform t) => Vector3.Transform(t.Position, Inverse(car.Transform.LocalToWorld));

        var roof = body.FindChild("Roof mount");
        var spoiler = body.FindChild("Spoiler mount");
        var item = body.FindChild("Item mount");
        var neon = body.FindChild("Neon mount");
        Assert.NotNull(roof); Assert.NotNull(spoiler); Assert.NotNull(item); Assert.NotNull(neon);
        Assert.InRange(At(roof!).Y, top - 0.02f, top + 0.1f);
        Assert.True(At(spoiler!).Z < -model.wheelBase / 2f, "the spoiler mount is not behind the rear axle");
        Assert.True(At(item!).Z > 0, "the item mount is not on the front half");
        Assert.True(At(neon!).Y < model.rideHeight, "the neon projector is not under the floor");
        Assert.True(Vector3.Dot(neon!.Forward, -Vector3.UnitY) > 0.99f, "the neon projector does not point down");
        if (model.spoiler) Assert.NotNull(spoiler!.FindChild("Spoiler"));

        // the rims sit on mounts that turn with their wheels, facing out of the car
        for (int w = 0; w < 4; w++)
        {
            var mount = c.Wheel_Transforms[w].FindChild("Rim mount");
            Assert.NotNull(mount);
            Assert.NotNull(mount!.FindChild("Rim"));
            float outward = Vector3.Dot(mount!.Right, Vector3.UnitX) * MathF.Sign(At(c.Wheel_Transforms[w]).X);
            Assert.True(outward > 0.99f, $"the rim of wheel {w} faces into the car");
        }
    }

    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : throw new InvalidOperationException("singular");

    // ---- exact distances ----

    static float SegmentTriangleDistance(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c)
    {
        if (SegmentCrossesTriangle(p, q, a, b, c)) return 0f;
        float d = MathF.Min(Vector3.Distance(p, TriangleGeometry.ClosestPoint(p, a, b, c)), Vector3.Distance(q, TriangleGeometry.ClosestPoint(q, a, b, c)));
        d = MathF.Min(d, SegmentSegmentDistance(p, q, a, b));
        d = MathF.Min(d, SegmentSegmentDistance(p, q, b, c));
        return MathF.Min(d, SegmentSegmentDistance(p, q, c, a));
    }

    static bool SegmentCrossesTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float dp = Vector3.Dot(p - a, n), dq = Vector3.Dot(q - a, n);
        if (dp * dq > 0 || dp == dq) return false;
        var x = p + (q - p) * (dp / (dp - dq));
        return Vector3.Dot(Vector3.Cross(b - a, x - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, x - b), n) >= 0
               && Vector3.Dot(Vector3.Cross(a - c, x - c), n) >= 0;
    }

    static float SegmentSegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.Length();
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }
}
