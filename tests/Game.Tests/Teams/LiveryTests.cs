/*
 * Checks which livery and colour end up on car meshes, decal projectors and billboards. Small
 * factories build one object each through World.Build, and the tests then read the materials back.
 * Cars and decals take their pictures from the static PlayerCustomSettings, so a test sets that up
 * before it builds them. Billboards take theirs from the downloader, which the base class fills
 * through an offline load. Time passes only through Frame, so the interval test counts frames of
 * simulated time.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Network;
using Xunit;

namespace Game.Tests.Teams;

public class LiveryTests : TexturesTest
{
    /// <summary>
    /// The colour is neither white nor one a test picks, so an untouched material can be told from
    /// one that was reset or painted.
    /// </summary>
    static Material Paint() => new(Shader.Find("Lit")!) { Name = "paint", Color = new Color(0.2f, 0.4f, 0.6f) };

    /// <summary>
    /// Without a shared material each slot gets a fresh one. With it, every slot of every car built
    /// that way points at the same object, which is how the tests see whether a car paints a copy.
    /// </summary>
    static CarMaterialController Car(bool player, int slots = 2, int index = 0, Material? shared = null)
    {
        CarMaterialController c = null!;
        World.Build(() =>
        {
            var go = new Entity(player ? "Player" : "Racer");
            go.AddComponent<MeshSource>();
            go.AddComponent<MeshDrawer>(r => r.Materials = Enumerable.Range(0, slots).Select(_ => shared ?? Paint()).ToArray()!);
            c = go.AddComponent<CarMaterialController>(m => { m.isPlayer = player; m.materialIndex = index; });
        });
        return c;
    }

    /// <summary>
    /// Reads the drawer's present material, which may no longer be the object the test handed in.
    /// </summary>
    static Material Slot(Component c, int i = 0) => c.GetComponent<MeshDrawer>()!.Materials[i]!;

    [Fact]
    public void A_player_car_without_a_livery_keeps_its_texture_and_takes_the_default_white()
    {
        var car = Car(true);
        Assert.Null(Slot(car).MainTexture);
        Assert.Equal(Color.White, Slot(car).Color);
    }

    [Fact]
    public void A_player_car_wears_the_players_livery_and_colour_on_its_own_copy()
    {
        var mine = Named("mine_car");
        // The list holds just the player's own picture, and that one is kept out of the pool. The
        // opponent below therefore draws nothing.
        PlayerCustomSettings.SetCurrentTexture(mine, new[] { mine });
        PlayerCustomSettings.CurrentColor = new Color(1, 0, 0);
        var shared = Paint();
        var car = Car(true, shared: shared);
        var other = Car(false, shared: shared);
        Assert.Same(mine, Slot(car).MainTexture);
        Assert.Equal(new Color(1, 0, 0), Slot(car).Color);
        // The player's car must replace the material in its slot with a copy. Painting the shared
        // object would also turn the opponent red.
        Assert.Null(shared.MainTexture);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), shared.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), Slot(other).Color); // an opponent keeps its own colour
    }

    [Fact]
    public void Opponents_draw_from_the_pool_until_it_is_empty_and_a_destroyed_car_gives_its_livery_back()
    {
        var a = Named("a_car"); var b = Named("b_car"); var mine = Named("mine_car");
        PlayerCustomSettings.SetCurrentTexture(mine, new[] { mine, a, b });
        // Three opponents share two liveries, since the player's is not in the pool. The draw is
        // random, so the worn names are sorted before comparing; only the third car is sure to
        // find the pool empty.
        var cars = new[] { Car(false), Car(false), Car(false) };
        var worn = cars.Select(c => Slot(c).MainTexture?.Name).ToArray();
        Assert.Equal(new[] { "a_car", "b_car" }, worn.Where(n => n != null).OrderBy(n => n));
        Assert.Null(worn[2]);
        Assert.Empty(PlayerCustomSettings.AvailableTextures);
        EngineObject.Destroy(cars[0].Entity);
        // Destroy takes effect while a frame runs, and the livery returns to the pool with it.
        Frame();
        Assert.Equal(new[] { worn[0] }, PlayerCustomSettings.AvailableTextures.Select(t => t.Name));
    }

    [Fact]
    public void A_slot_the_drawer_lacks_is_reported_each_time_and_changes_nothing()
    {
        // Two slots have the indexes 0 and 1, so index 2 is the first one out of range.
        ExpectError("Material index (2) out of range (2)");
        var mine = Named("mine_car");
        PlayerCustomSettings.SetCurrentTexture(mine, new[] { mine });
        var car = Car(true, slots: 2, index: 2);
        // Building a single player car reports the bad index twice, so the message is not held
        // back after its first appearance.
        Assert.Equal(2, Log.ErrorCount - errorsBefore);
        Assert.All(new[] { 0, 1 }, i => Assert.Null(Slot(car, i).MainTexture));
    }

    /// <summary>
    /// xUnit makes a new test object for each test, so this holds the count from just before that
    /// test, and the difference is what the test itself logged.
    /// </summary>
    readonly int errorsBefore = Log.ErrorCount;

    ProjectionController Projected(bool player, int projectors = 2)
    {
        ProjectionController p = null!;
        World.Build(() =>
        {
            var go = new Entity("Decal Car");
            // The projectors are children of the car and are also handed to the controller as an
            // array, which is the one the tests read back.
            var decals = Enumerable.Range(0, projectors).Select(i => new Entity("Decal " + i, go.Transform).AddComponent<DecalProjector>()).ToArray();
            p = go.AddComponent<ProjectionController>(x => { x.isPlayer = player; x.projectionRenderers = decals; });
        });
        return p;
    }

    [Fact]
    public void A_pick_switches_mesh_and_decals_at_once_and_a_colour_only_the_mesh()
    {
        var first = Named("first_car");
        PlayerCustomSettings.SetCurrentTexture(first, new[] { first });
        var car = Car(true);
        var decals = Projected(true);
        Frame();
        Assert.All(decals.projectionRenderers, d => Assert.True(d.Enabled));
        Assert.All(decals.projectionRenderers, d => Assert.Same(first, d.Material!.MainTexture));
        // Two projectors must hold two different materials, so that a change to one does not reach
        // the other through a shared object.
        Assert.Equal(2, decals.projectionRenderers.Select(d => d.Material).Distinct().Count());
        Assert.All(decals.projectionRenderers, d => Assert.Equal(TransparencyMode.Transparent, d.Material!.Transparency));

        MakeDownloader();
        // Logos and liveries pair by the "_car" suffix, which gives two teams. The picker is built
        // after this load and has to use the textures that are already there.
        Reload("A", "A_car", "B", "B_car");
        World.Build(() =>
        {
            var canvas = new Entity("Canvas");
            canvas.AddComponent<Canvas>();
            new Entity("Picker", canvas.Transform).AddComponent<TeamPicker>(p => p.textureDownloader = Downloader);
        });
        // a pick through the picker's own button action
        var pick = typeof(TeamPicker).GetMethod("PickTeam", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // PickTeam is not public, hence the reflection; if it is renamed, GetMethod returns null
        // and this call fails. No frame runs before the checks, so mesh and decals must change
        // within the call.
        pick.Invoke(Scene.FindFirst<TeamPicker>(), new object[] { Tex("B_car") });
        Assert.Same(Tex("B_car"), Slot(car).MainTexture);
        Assert.All(decals.projectionRenderers, d => Assert.Same(Tex("B_car"), d.Material!.MainTexture));

        // Creating the picker is enough to pick its start hue. Hue 0.5 is halfway round the colour
        // circle, which at full saturation and brightness is cyan (0, 1, 1).
        var hue = new Entity("Hue").AddComponent<ColorPicker>(c => c.initialHue = 0.5f);
        Assert.Equal(new Color(0, 1, 1), Slot(car).Color);
        Assert.All(decals.projectionRenderers, d => Assert.Equal(Color.White, d.Material!.Color));
    }

    [Fact]
    public void An_opponents_decals_stay_off_when_the_pool_is_empty_and_each_component_draws_its_own()
    {
        var a = Named("a_car"); var mine = Named("mine_car");
        // The pool holds one livery for two drawing components. The car is built first and gets
        // it, so the decals find nothing and stay switched off.
        PlayerCustomSettings.SetCurrentTexture(mine, new[] { mine, a });
        var car = Car(false);
        var decals = Projected(false);
        Frame();
        Assert.Same(a, Slot(car).MainTexture);
        Assert.Null(decals.CurrentTeam);
        Assert.All(decals.projectionRenderers, d => Assert.False(d.Enabled));
    }

    // ---- billboards ----

    BillboardTextureController Billboard(int materials, float updateTime = 30)
    {
        BillboardTextureController b = null!;
        var mats = Enumerable.Range(0, materials).Select(_ => Paint()).ToArray();
        World.Build(() => b = new Entity("Billboard").AddComponent<BillboardTextureController>(x =>
        {
            x.materials = mats;
            // Downloader is read at this moment, so a test has to call MakeDownloader or Reload
            // before it builds a billboard.
            x.textureDownloader = Downloader;
            x.updateTime = updateTime;
        }));
        return b;
    }

    [Fact]
    public void Billboards_change_at_each_load_and_then_every_interval_without_overlapping()
    {
        MakeDownloader();
        var board = Billboard(1);
        var material = board.materials[0];

        // frames of 1/60 s; a change is seen as the picture coming back after the test cleared it
        int Count(float seconds)
        {
            int n = 0;
            // Rounding keeps a product that lands just below a whole number from losing a frame.
            int frames = (int)Math.Round(seconds * 60);
            for (int i = 0; i < frames; i++)
            {
                material.MainTexture = null;
                Frame();
                if (material.MainTexture != null) n++;
            }
            return n;
        }
        // a load takes a few frames; the change it starts comes within them or on the next frame
        int Load(params string[] names)
        {
            material.MainTexture = null;
            Reload(names);
            // The picture is looked at before Count runs, because Count clears it ahead of its
            // first frame and would lose a change made during the reload. The extra half second
            // counts towards the intervals below.
            return (material.MainTexture != null ? 1 : 0) + Count(0.5f);
        }
        Assert.Equal(0, Count(1));                 // nothing before the first load
        Assert.Equal(1, Load("one", "two"));       // at once
        Assert.Equal(0, Count(4.4f));
        Assert.Equal(1, Load("one", "two", "three")); // 5 s later: restarts
        // With the half second inside Load this reaches about 29.5 s after the second load. A
        // timer left from the first load would fire about 5 s before the new one, inside this
        // span, and make the count 1.
        Assert.Equal(0, Count(29f));
        Assert.Equal(1, Count(1f));                // 30 s after the second load
        Assert.Equal(1, Count(30f));
    }

    [Fact]
    public void A_billboard_enabled_after_the_load_starts_at_once_and_all_its_materials_show_the_one_image()
    {
        // The loaded event is already over when the billboard appears, so it can't wait for one. A
        // single image makes the choice certain.
        Reload("only");
        var board = Billboard(3);
        Frame();
        Assert.All(board.materials, m =>
        {
            Assert.Same(Tex("only"), m.MainTexture);
            Assert.Same(Tex("only"), m.GetTexture("_EmissionMap"));
        });
    }

    [Fact]
    public void Without_images_every_change_clears_the_pictures()
    {
        MakeDownloader();
        var board = Billboard(2);
        // Only the first material starts with a picture, so its null at the end proves that the
        // change cleared it.
        board.materials[0].MainTexture = Named("old");
        Reload();
        Frame();
        Assert.All(board.materials, m => Assert.Null(m.MainTexture));
    }
}
