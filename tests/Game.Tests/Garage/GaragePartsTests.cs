/*
 * Checks the part and paint loaders on spawned cars against the store, in both directions: a
 * choice is written when it is made, and a stored value shows on the next car of that kind. Spawn
 * stops before the first frame and SpawnAndStart runs it, which matters because ride height is
 * applied at creation while the rest is checked after a frame. Parts are stored under "Car", the
 * index and the part's name, body paint under "CarColor" and the index, and the stripe under
 * "TruckColor" and the car's text id. Later tests cover damaged stores, missing cars and a real
 * race scene.
 */
using System;
using System.Linq;
using System.Numerics;
using Content.Cars;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Garage;

/// <summary>The paint and part loaders on the player's cars: what a car shows and what the store holds.</summary>
public class GaragePartsTests : VehicleTest
{
    public static TheoryData<int> Cars() => new() { 0, 1, 2, 3 };

    /// <summary>
    /// Runs no frame, so whatever the car shows on return was done at creation. A second car gets
    /// another x to stand clear of the first.
    /// </summary>
    static Entity Spawn(int car, float x = 0f)
    {
        var e = CarTemplates.Player[car].Spawn(new Vector3(x, 1, 0), Quaternion.Identity);
        return e;
    }

    static Entity SpawnAndStart(int car, float x = 0f)
    {
        var e = Spawn(car, x);
        Frame();
        return e;
    }

    /// <summary>
    /// Returns the index of the one active variant, and fails if none or several are on; each
    /// caller thereby also checks that the earlier choice was hidden.
    /// </summary>
    static int Shown(Entity?[] variants)
    {
        var on = Enumerable.Range(0, variants.Length).Where(i => variants[i]!.IsActive).ToArray();
        Assert.Single(on);
        return on[0];
    }

    /// <summary>
    /// Slot 0 of the body's drawer holds the paint; the stripe is in slot 3 of the same shell.
    /// </summary>
    static Color Paint(Entity car) => car.GetComponentInDescendants<Car_Color>()!.GetComponent<MeshDrawer>()!.Materials[0]!.Color;

    /// <summary>
    /// Compares red, green and blue and ignores alpha. The default tolerance is below one 8-bit
    /// step (1/255 is about 0.0039), so neighbouring table colours still count as different.
    /// </summary>
    static void Same(Color expected, Color actual, float within = 1e-3f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < within && MathF.Abs(expected.G - actual.G) < within && MathF.Abs(expected.B - actual.B) < within,
            $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_whose_parts_were_never_chosen_shows_and_stores_variant_0(int index)
    {
        var car = SpawnAndStart(index);
        string c = "Car" + index;
        foreach (var key in new[] { "Neon", "Ring", "Roof", "Spoiler", "Item 0" })
        {
            // Presence is checked first, because a missing key that reads as 0 would look just
            // like a written 0.
            Assert.True(Prefs.HasKey(c + key), $"{c + key} was not written");
            Assert.Equal(0, Prefs.GetInt(c + key));
        }
        Assert.Equal(0, Shown(car.GetComponent<Roof_Loader>()!.roofs));
        Assert.Equal(0, Shown(car.GetComponent<Spoiler_Loader>()!.spoilers));
        Assert.Equal(0, Shown(car.GetComponent<Custume_Item_Loader>()!.items));
        var rings = car.GetComponent<Ring_Loader>()!;
        foreach (var wheel in new[] { rings.rings_1, rings.rings_2, rings.rings_3, rings.rings_4 })
        {
            Assert.Equal(0, Shown(wheel));
            // Entry 0 is the factory rim, under the same name on all four wheels.
            Assert.Equal("Rim", wheel[0]!.Name);
        }
        var neon = car.GetComponentInDescendants<Neon_Loader>()!;
        Same(neon.neons[0], neon.GetComponent<Projector>()!.Material!.GetColor("_Color"));
        // the body keeps its factory paint, entry 0 of its table
        var table = car.GetComponentInDescendants<Car_Color>()!.colors;
        Same(table[0], Paint(car));
        // (the table holds 8-bit components)
        Same(CarTemplates.Models[index].paint, Paint(car), 0.5f / 255f + 1e-4f);
        // Unlike the part keys, the colour key stays absent until somebody chooses a colour.
        Assert.False(Prefs.HasKey("CarColor" + index), "start-up painting wrote the colour key");
    }

    [Fact]
    public void Rim_set_2_goes_on_all_four_wheels_and_only_it()
    {
        var car = SpawnAndStart(2);
        var rings = car.GetComponent<Ring_Loader>()!;
        // Set 1 goes on first, so the checks below also prove that set 2 takes it off again.
        rings.Select_Ring(1);
        rings.Select_Ring(2);
        foreach (var wheel in new[] { rings.rings_1, rings.rings_2, rings.rings_3, rings.rings_4 })
        {
            Assert.Equal(2, Shown(wheel));
            // An active entity without a mesh would pass the check above and still show nothing.
            Assert.NotEmpty(wheel[2]!.GetComponentsInDescendants<MeshDrawer>());
        }
        Assert.Equal(2, Prefs.GetInt("Car2Ring"));
        // the four sets really are four different wheels
        Assert.Equal(4, new[] { rings.rings_1[2], rings.rings_2[2], rings.rings_3[2], rings.rings_4[2] }.Distinct().Count());
    }

    public static TheoryData<string, string> PartKinds() => new()
    {
        { "Roof", "Car1Roof" }, { "Spoiler", "Car1Spoiler" }, { "Item", "Car1Item 0" }, { "Ring", "Car1Ring" },
    };

    /// <summary>
    /// Bundles what the shared part tests need: the selecting call, a function that looks up the
    /// shown index afresh at each call, and the variants. "Ring" is served by the fallback arm, so
    /// a misspelt kind would test rims as well; for rims only the first wheel is read.
    /// </summary>
    static (Action<int> select, Func<int> shown, Entity?[] variants) Part(Entity car, string kind) => kind switch
    {
        "Roof" => (car.GetComponent<Roof_Loader>()!.Select_Roof, () => Shown(car.GetComponent<Roof_Loader>()!.roofs), car.GetComponent<Roof_Loader>()!.roofs),
        "Spoiler" => (car.GetComponent<Spoiler_Loader>()!.Select_Spoiler, () => Shown(car.GetComponent<Spoiler_Loader>()!.spoilers), car.GetComponent<Spoiler_Loader>()!.spoilers),
        "Item" => (car.GetComponent<Custume_Item_Loader>()!.Select_Item, () => Shown(car.GetComponent<Custume_Item_Loader>()!.items), car.GetComponent<Custume_Item_Loader>()!.items),
        _ => (car.GetComponent<Ring_Loader>()!.Select_Ring, () => Shown(car.GetComponent<Ring_Loader>()!.rings_1), car.GetComponent<Ring_Loader>()!.rings_1),
    };

    [Theory]
    [MemberData(nameof(PartKinds))]
    public void A_chosen_part_is_stored_and_comes_back_on_the_next_car_of_that_kind(string kind, string key)
    {
        var car = SpawnAndStart(1);
        Part(car, kind).select(1);
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.Equal(1, Part(car, kind).shown());

        // The first car is gone before the second is made, so the second can only have its part
        // from the store.
        EngineObject.Destroy(car);
        Frame();
        var again = SpawnAndStart(1);
        Assert.Equal(1, Part(again, kind).shown());
        // Starting up with a valid choice must leave the stored value as it was.
        Assert.Equal(1, Prefs.GetInt(key));
    }

    [Theory]
    [MemberData(nameof(PartKinds))]
    public void Every_variant_other_than_the_factory_one_is_a_mesh_on_the_car(string kind, string key)
    {
        // The rows are shared with the test above; only that one needs the key.
        _ = key;
        var car = SpawnAndStart(1);
        var (select, _, variants) = Part(car, kind);
        var model = CarTemplates.Models[1];
        // Starts at 1 because variant 0 is the factory state, which need not have a mesh of its
        // own.
        for (int id = 1; id < variants.Length; id++)
        {
            // Selected first, so that the variant is switched on when its meshes are measured.
            select(id);
            var drawers = variants[id]!.GetComponentsInDescendants<MeshDrawer>();
            Assert.NotEmpty(drawers);
            // Triangles lists three indices for each triangle, so 36 entries make 12 triangles.
            int triangles = drawers.Sum(d => d.GetComponent<MeshSource>()!.Mesh!.Triangles.Length / 3);
            Assert.InRange(triangles, 2, 1500);
            // on the car, not floating beside it
            foreach (var d in drawers)
            {
                // Brings the world-space centre into the car's own space, so that where the car
                // stands does not matter: with the car at height 1, a part at 2.2 sits at 1.2.
                var local = Vector3.Transform(d.Bounds.Center, Inverse(car.Transform.LocalToWorld));
                // Half sizes, since local positions are measured from the middle of the car. A car
                // 1.8 wide allows X up to 1.1 either way.
                Assert.True(MathF.Abs(local.X) < model.width / 2f + 0.2f && MathF.Abs(local.Z) < model.length / 2f + 0.3f && local.Y is > 0f and < 2f,
                    $"{kind} {id}: '{d.Entity.Name}' sits at {local} in the car");
            }
        }
    }

    /// <summary>
    /// Invert reports a singular matrix by returning false; throwing stops the test before it
    /// measures with a useless result.
    /// </summary>
    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : throw new InvalidOperationException("singular");

    [Fact]
    public void The_neon_colour_goes_on_the_projector_and_into_the_store()
    {
        var car = SpawnAndStart(0);
        var neon = car.GetComponentInDescendants<Neon_Loader>()!;
        neon.Select_Neon(3);
        Same(neon.neons[3], neon.GetComponent<Projector>()!.Material!.GetColor("_Color"));
        Assert.Equal(3, Prefs.GetInt("Car0Neon"));
        Assert.True(neon.GetComponent<Projector>()!.IsActiveAndEnabled);
        // "off" draws nothing at all, and a colour again switches the glow back on
        neon.Select_Neon(0);
        // Choice 0 switches the projector off, yet it is stored like any other choice.
        Assert.False(neon.GetComponent<Projector>()!.IsActiveAndEnabled);
        Assert.Equal(0, Prefs.GetInt("Car0Neon"));
        neon.Select_Neon(3);
        Assert.True(neon.GetComponent<Projector>()!.IsActiveAndEnabled);
        // each car glows with a material of its own
        var other = SpawnAndStart(0, 6f);
        // With a shared material, choosing a colour for one car would recolour the other.
        Assert.NotSame(neon.GetComponent<Projector>()!.Material, other.GetComponentInDescendants<Projector>()!.Material);
        // The second car was never given a colour, so its 3 comes from the store.
        Same(neon.neons[3], other.GetComponentInDescendants<Projector>()!.Material!.GetColor("_Color"));
    }

    [Fact]
    public void The_ride_height_is_always_taken_from_the_authored_position()
    {
        var car = SpawnAndStart(0);
        var loader = car.GetComponentInDescendants<Suspension_Loader>()!;
        // Nothing is stored yet, so after start-up the body still stands at its authored position.
        var authored = loader.Transform.LocalPosition;
        // Two choices in a row show that they do not add up: the body must end 0.02 above the
        // authored height, not 0.07.
        loader.Select_Suspension(0.05f);
        loader.Select_Suspension(0.02f);
        Assert.Equal(authored.Y + 0.02f, loader.Transform.LocalPosition.Y, 5);
        Assert.Equal(0.02f, Prefs.GetFloat("Car0Suspension"));

        // the next car of that kind stands at that height from its creation, before its first frame
        var again = Spawn(0, 6f);
        var body = again.GetComponentInDescendants<Suspension_Loader>()!;
        // Taken before any offset, or the stored height would be added again on each car built
        // from the last.
        Assert.Equal(authored, body.originalPosition);
        Assert.Equal(authored.Y + 0.02f, body.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Painting_a_body_paints_every_renderer_that_shares_its_material_and_no_opponent()
    {
        var a = Spawn(0);
        var b = Spawn(0, 6f);
        var opponent = CarTemplates.Racer[0].Spawn(new Vector3(12, 1, 0), Quaternion.Identity);
        // Noted before the paint changes, to prove afterwards that the opponent kept its look.
        var look = opponent.GetComponentsInDescendants<MeshDrawer>().Single(d => d.Entity.Name == "Body shell").Materials[0]!.Color;
        Frame();
        var selector = new Entity("Garage UI").AddComponent<Select_CarColor>();
        // One call on a selector that knows neither car; both cars of kind 0 must follow, and the
        // choice is stored once for that kind.
        selector.Select_Color(5);

        var table = a.GetComponentInDescendants<Car_Color>()!.colors;
        Color expected = table[5];
        Same(expected, Paint(a));
        Same(expected, Paint(b));
        Assert.Equal(5, Prefs.GetInt("CarColor0"));
        Same(look, opponent.GetComponentsInDescendants<MeshDrawer>().Single(d => d.Entity.Name == "Body shell").Materials[0]!.Color);

        // components divided by 255
        Assert.Equal(table[5].R / 255f, Paint(a).R, 4);
    }

    [Fact]
    public void The_stored_body_colour_is_painted_at_start_up()
    {
        // Stored before the car is made, because start-up painting reads it.
        Prefs.SetInt("CarColor3", 2);
        var car = SpawnAndStart(3);
        var paint = car.GetComponentInDescendants<Car_Color>()!;
        Assert.Equal(2, paint.colorID);
        Same(paint.colors[2], Paint(car));
    }

    [Fact]
    public void Without_a_body_to_paint_the_colour_buttons_do_nothing()
    {
        var selector = new Entity("Garage UI").AddComponent<Select_CarColor>();
        selector.Select_Color(1);
        // Gives a delayed write the chance to happen before the key is looked for.
        Frame();
        Assert.False(Prefs.HasKey("CarColor0"));
    }

    [Fact]
    public void The_second_scheme_stores_under_the_text_car_id_and_paints_the_next_car()
    {
        var car = SpawnAndStart(1);
        var loader = car.GetComponent<ColorLoader>()!;
        Assert.Equal("Komar", loader.CarID);
        // The colours are set in the initialiser, so the picker has its table before SetColor
        // indexes it.
        var picker = new Entity("Garage UI").AddComponent<Ostrova.ColorPicker>(p => p.Colors = GarageColors.Stripes);
        picker.SetColor(3);
        // The key carries the loader's text id, not the index 1 that the other keys use.
        Assert.Equal(3, Prefs.GetInt("TruckColorKomar"));
        Same(picker.Colors[3], loader.mat!.Color);
        // the car's own stripe shows it
        var shell = car.GetComponentsInDescendants<MeshDrawer>().Single(d => d.Entity.Name == "Body shell");
        Assert.Same(loader.mat, shell.Materials[3]);

        // Blackened so that the right colour after the respawn can only come from a new coat of
        // paint, not from what was left on the material.
        loader.mat.Color = Color.Black;
        EngineObject.Destroy(car);
        Frame();
        var again = SpawnAndStart(1);
        Same(again.GetComponent<ColorLoader>()!.Colors[3], again.GetComponent<ColorLoader>()!.mat!.Color);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_second_scheme_index_outside_the_eight_colours_leaves_the_paint_alone(int stored)
    {
        // 8 is the first index past the end, -1 the last one before the start, and the largest int
        // checks the far extreme.
        Prefs.SetInt("TruckColorBurya", stored);
        // The stripe gets a known colour before the car starts, so any painting at start-up would
        // show.
        var mat = CarGarage.Stripe(CarTemplates.Models[3]);
        mat.Color = new Color(0.25f, 0.5f, 0.75f);
        SpawnAndStart(3);
        Same(new Color(0.25f, 0.5f, 0.75f), mat.Color);
        // The bad number stays in the store, whereas an out-of-range part number is corrected
        // there.
        Assert.Equal(stored, Prefs.GetInt("TruckColorBurya"));
    }

    [Fact]
    public void A_hand_edited_store_reads_as_the_nearest_choice_the_car_has()
    {
        // Each value is wrong in its own way: past the end, negative, the smallest int, and not a
        // number at all. Part and colour numbers are drawn to the nearest valid index, and a NaN
        // height counts as none.
        Prefs.SetInt("Car0Ring", 99);
        Prefs.SetInt("Car0Roof", -5);
        Prefs.SetInt("Car0Neon", int.MinValue);
        Prefs.SetInt("CarColor0", 1000);
        Prefs.SetFloat("Car0Suspension", float.NaN);
        var car = Spawn(0);
        var body = car.GetComponentInDescendants<Suspension_Loader>()!;
        // Checked before the first frame because the height is applied at creation; a NaN that got
        // through would spoil the body's position.
        Assert.Equal(body.originalPosition, body.Transform.LocalPosition);
        Frame();

        var rings = car.GetComponent<Ring_Loader>()!;
        Assert.Equal(rings.rings_1.Length - 1, Shown(rings.rings_1));
        // The corrected number replaces the 99 in the store.
        Assert.Equal(rings.rings_1.Length - 1, Prefs.GetInt("Car0Ring"));
        Assert.Equal(0, Shown(car.GetComponent<Roof_Loader>()!.roofs));
        Assert.Equal(0, Prefs.GetInt("Car0Neon"));
        var paint = car.GetComponentInDescendants<Car_Color>()!;
        // 1000 lands on the last entry of the table.
        Same(paint.colors[^1], Paint(car));

        // A finite height that is far too large stops at the highest ride allowed, rather than
        // being dropped like NaN.
        Prefs.SetFloat("Car0Suspension", 1e30f);
        var high = Spawn(0, 6f).GetComponentInDescendants<Suspension_Loader>()!;
        Assert.Equal(high.originalPosition.Y + GarageColors.HighestRide, high.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void A_choice_the_car_does_not_have_changes_nothing()
    {
        var car = SpawnAndStart(0);
        var roof = car.GetComponent<Roof_Loader>()!;
        roof.Select_Roof(2);
        // 3 is one past the last roof. A choice made by call is refused when out of range, not
        // moved to the nearest as a stored one is, so roof 2 stays on and stored.
        roof.Select_Roof(3);
        roof.Select_Roof(-1);
        Assert.Equal(2, Shown(roof.roofs));
        Assert.Equal(2, Prefs.GetInt("Car0Roof"));
        car.GetComponentInDescendants<Car_Color>()!.Change_Color(50);
        Assert.False(Prefs.HasKey("CarColor0"));
    }

    [Fact]
    public void Selectors_without_a_showroom_car_change_nothing()
    {
        // An opponent is the only car here, so a selector that took just any car would have
        // something to change.
        var racer = CarTemplates.Racer[0].Spawn(new Vector3(0, 1, 0), Quaternion.Identity);
        var ui = new Entity("Garage UI");
        ui.AddComponent<Car_Roof>().Select_Roof(1);
        ui.AddComponent<Car_Ring>().Select_Ring(1);
        ui.AddComponent<Car_Neon>().Select_Neon(1);
        ui.AddComponent<Ostrova.ColorPicker>(p => p.Colors = GarageColors.Stripes).SetColor(1);
        // Start-up code gets its frame before the store is checked, so a late write would be
        // caught.
        Frame();
        Assert.False(Prefs.HasKey("Car0Roof"));
        Assert.False(Prefs.HasKey("Car0Ring"));
        Assert.False(Prefs.HasKey("Car0Neon"));
        // Confirms the setup: the opponent carries none of these loaders.
        Assert.DoesNotContain(racer.GetComponentsInDescendants<Component>(), c => c is Roof_Loader or Ring_Loader or ColorLoader);
    }

    [Fact]
    public void The_choices_show_on_the_players_car_in_a_race()
    {
        // Everything is stored before the track loads, and each choice differs from 0, so a car
        // that ignored the store would fail.
        Prefs.SetInt("CarID", 2);
        Prefs.SetInt("Car2Roof", 2);
        Prefs.SetInt("Car2Spoiler", 1);
        Prefs.SetInt("Car2Item 0", 2);
        Prefs.SetInt("Car2Ring", 1);
        Prefs.SetInt("CarColor2", 3);
        Prefs.SetFloat("Car2Suspension", 0.04f);
        global::Content.GameContent.RegisterAll();
        Scene.LoadNow("Track0");
        Frame();

        var car = Scene.FindTagged("Player")!;
        Assert.Equal(2, Shown(car.GetComponent<Roof_Loader>()!.roofs));
        Assert.Equal(1, Shown(car.GetComponent<Spoiler_Loader>()!.spoilers));
        Assert.Equal(2, Shown(car.GetComponent<Custume_Item_Loader>()!.items));
        // The third wheel is read here, where the tests above look at the first or at all four.
        Assert.Equal(1, Shown(car.GetComponent<Ring_Loader>()!.rings_3));
        var paint = car.GetComponentInDescendants<Car_Color>()!;
        Same(paint.colors[3], Paint(car));
        var body = car.GetComponentInDescendants<Suspension_Loader>()!;
        Assert.Equal(body.originalPosition.Y + 0.04f, body.Transform.LocalPosition.Y, 5);
        // a race is no showroom, and the opponents keep their own paint
        Assert.True(car.GetComponent<LumoCarAudio>()!.Enabled);
        // Without a Car_Color of their own, the opponents have nothing that could take on the
        // player's stored paint.
        Assert.All(Scene.FindAllTagged("Racer"), r => Assert.Null(r.GetComponentInDescendants<Car_Color>()));
    }
}
