using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Content.Cars;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Content;

/// <summary>
/// Cars share their meshes, so the renderer can draw them together: every car of a model draws the same meshes,
/// every model the same wheels, while paint and garage parts stay each car's own.
/// </summary>
public class CarSharingTests : VehicleTest
{
    static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var p = t; p != null && p != root; p = p.Parent) names.Add(p.Entity.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Each drawer of a car by its place in the car (the names along the way, numbered where repeated).</summary>
    static Dictionary<string, MeshDrawer> Drawers(Entity car)
    {
        var found = new Dictionary<string, MeshDrawer>();
        foreach (var d in car.GetComponentsInDescendants<MeshDrawer>(true))
        {
            string key = PathOf(d.Transform, car.Transform);
            int n = 0;
            while (found.ContainsKey(n == 0 ? key : $"{key}#{n}")) n++;
            found[n == 0 ? key : $"{key}#{n}"] = d;
        }
        return found;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void Two_cars_of_a_model_draw_the_same_meshes_and_share_all_but_their_own_slots(int index, bool player)
    {
        var templates = player ? CarTemplates.Player : CarTemplates.Racer;
        var a = templates[index].Spawn(new Vector3(0, 1, 0), Quaternion.Identity);
        var b = templates[index].Spawn(new Vector3(6, 1, 0), Quaternion.Identity);
        Frame();
        var da = Drawers(a);
        var db = Drawers(b);
        Assert.Equal(da.Keys.OrderBy(k => k), db.Keys.OrderBy(k => k));
        var brakeA = a.GetComponent<LumoCarController>()!.brakeMaterial;
        foreach (var (key, x) in da)
        {
            var y = db[key];
            Assert.Same(x.GetComponent<MeshSource>()!.Mesh, y.GetComponent<MeshSource>()!.Mesh);
            Assert.Same(x.CoarseMesh, y.CoarseMesh);
            var mx = x.Materials;
            var my = y.Materials;
            for (int s = 0; s < mx.Length; s++)
            {
                // a car's own slots: the paint and stripe of the player's car and every car's brake lamps
                bool own = ReferenceEquals(mx[s], brakeA) || (player && key.EndsWith("Body shell"));
                if (!own) Assert.True(ReferenceEquals(mx[s], my[s]), $"{key} slot {s}: {mx[s]?.Name} against {my[s]?.Name}");
            }
        }
    }

    [Fact]
    public void Every_model_draws_the_same_tyre_and_rim_meshes_scaled_to_its_own_wheels()
    {
        Mesh? tyre = null, rim = null;
        foreach (var (template, model) in CarTemplates.Racer.Zip(CarTemplates.Models))
        {
            var wheel = template.Prototype.GetComponent<LumoCarController>()!.Wheel_Transforms[1];
            var t = wheel.FindChild("Tyre")!;
            var r = wheel.FindChild("Rim mount")!.FindChild("Rim")!;
            tyre ??= t.Entity.GetComponent<MeshSource>()!.Mesh;
            rim ??= r.Entity.GetComponent<MeshSource>()!.Mesh;
            Assert.Same(tyre, t.Entity.GetComponent<MeshSource>()!.Mesh);
            Assert.Same(rim, r.Entity.GetComponent<MeshSource>()!.Mesh);
            // the drawn tread is as big as the model's wheel
            float tread = t.Entity.GetComponent<MeshDrawer>()!.Bounds.Extents.Y;
            Assert.Equal(model.wheelRadius, tread, 2);
        }
    }

    [Fact]
    public void A_rim_set_chosen_for_one_car_leaves_an_opponent_of_the_same_model_on_its_stock_rims()
    {
        var mine = CarTemplates.Player[0].Spawn(new Vector3(0, 1, 0), Quaternion.Identity);
        var theirs = CarTemplates.Racer[0].Spawn(new Vector3(6, 1, 0), Quaternion.Identity);
        Frame();
        mine.GetComponent<Ring_Loader>()!.Select_Ring(2);
        Frame();

        static Transform Mount(Entity car, int w) => car.GetComponent<LumoCarController>()!.Wheel_Transforms[w].FindChild("Rim mount")!;
        for (int w = 0; w < 4; w++)
        {
            Assert.False(Mount(mine, w).FindChild("Rim")!.Entity.IsActive, "the player's stock rim still shows");
            Assert.True(Mount(theirs, w).FindChild("Rim")!.Entity.IsActive, "the opponent lost its stock rim");
            Assert.Null(Mount(theirs, w).FindChild("Rim Disc"));
        }
    }

    [Fact]
    public void The_coarse_shell_keeps_the_full_shells_slots_and_texture_layout_within_its_outline()
    {
        foreach (var model in CarTemplates.Models)
        {
            var full = CarBody.For(model);
            var coarse = CarBody.Coarse(model);
            Assert.Equal(full.SubMeshCount, coarse.SubMeshCount);
            for (int s = 0; s < full.SubMeshCount; s++)
                Assert.True(coarse.GetIndexCount(s) > 0 == full.GetIndexCount(s) > 0, $"{model.name}: slot {s} is empty in one shell only");
            Assert.All(coarse.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv} outside the texture"));
            // the same outline: from afar and in the shadow map it stands for the full shell
            var fb = full.Bounds;
            var cb = coarse.Bounds;
            Assert.True(Vector3.Distance(fb.Min, cb.Min) < 0.05f && Vector3.Distance(fb.Max, cb.Max) < 0.05f,
                $"{model.name}: the coarse shell spans {cb.Min}..{cb.Max} against {fb.Min}..{fb.Max}");
        }
    }
}
