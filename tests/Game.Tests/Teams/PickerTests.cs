/*
 * Checks the team picker, the pool of liveries and the colour picker, and supplies the base class
 * that other texture tests share. That base writes small pictures into a downloader's cache and
 * loads them offline, which raises the loaded event the picker reacts to. The picker pairs logos
 * with car pictures, builds a button for each team and stores the choice in the static
 * PlayerCustomSettings. The pool and colour tests work on those same settings without a team
 * picker.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Network;
using Util;
using Xunit;

namespace Game.Tests.Teams;

public abstract class TexturesTest : TeamTest
{
    /// <summary>A downloader whose cache holds one small image per name; <see cref="Reload"/> loads them offline.</summary>
    protected TextureDownloader Downloader = null!;

    protected void MakeDownloader()
    {
        World.Build(() => Downloader = new Entity("Downloader").AddComponent<TextureDownloader>(t =>
        {
            t.key = "K";
            // Loading is left to Reload, so a test decides when the loaded event comes.
            t.loadOnStart = false;
        }));
        Frame();
    }

    /// <summary>Replaces the cache with these images and runs an offline load (which raises the loaded event).</summary>
    protected void Reload(params string[] names)
    {
        if (Downloader == null) MakeDownloader();
        var d = Downloader!;
        // The list names the pictures to keep; an empty one removes them all, so nothing from an
        // earlier Reload is left.
        d.ClearCache(Array.Empty<Uri>());
        int i = 0;
        foreach (var name in names)
        {
            var uri = new Uri("http://teams.test/" + Uri.EscapeDataString(name) + ".png");
            // The URL is registered before its path is asked for. The file name in the URL,
            // unescaped and without ".png", becomes the texture's name.
            d.SaveTextureToCache(uri, null);
            var t = new Texture(8, 4, mipChain: false);
            // The counter rises before use, so the first picture gets red 0.1 and the second 0.2,
            // and their contents differ as well as their names.
            t.Fill(new Color(0.1f * ++i, 0.5f, 0.5f));
            File.WriteAllBytes(d.GetTexturePath(uri), t.EncodePng());
        }
        d.LoadTexturesOffline();
        RunUntil(() => !d.IsLoading);
    }

    /// <summary>
    /// The match is case-sensitive, and Single throws if the name is missing or occurs twice, so a
    /// bad setup fails here and not in a later check.
    /// </summary>
    protected Texture Tex(string name) => Downloader.Textures.Single(t => t.Name == name);
}

public class PickerTests : TexturesTest
{
    TeamPicker _picker = null!;
    Entity _row = null!;
    readonly List<Texture> _picked = new();
    int _afterPick;

    static readonly Template Button = new("Team Button", () =>
    {
        var go = new Entity("Team Button");
        go.AddComponent<UiRect>();
        var image = go.AddComponent<Image>();
        go.AddComponent<Button>();
        // The item gets the image it must fill, so a test can read a team's logo back through the
        // button.
        go.AddComponent<TeamPickerItem>(t => t.image = image);
        return go;
    });

    void MakePicker()
    {
        if (Downloader == null) MakeDownloader();
        World.Build(() =>
        {
            var canvas = new Entity("Canvas");
            canvas.AddComponent<Canvas>();
            _row = new Entity("Row", canvas.Transform);
            var layout = _row.AddComponent<HorizontalLayoutGroup>();
            var go = new Entity("Picker", canvas.Transform);
            _picker = go.AddComponent<TeamPicker>(p =>
            {
                p.layoutGroup = layout;
                p.teamPickerItemPrefab = Button;
                p.textureDownloader = Downloader;
                // Counts the picker's own follow-up actions, separately from the OnTeamPicked
                // event recorded below.
                p.teamPickerItemEvents = new List<Action> { () => _afterPick++ };
            });
        });
        TeamPicker.OnTeamPicked += t => _picked.Add(t);
        Frame();
    }

    /// <summary>The live buttons under the row, in order.</summary>
    List<TeamPickerItem> Buttons()
    {
        var list = new List<TeamPickerItem>();
        for (int i = 0; i < _row.Transform.ChildCount; i++)
        {
            var item = _row.Transform.GetChild(i).Entity.GetComponent<TeamPickerItem>();
            // Skips children that carry no item, and items already destroyed but still attached to
            // the row.
            if (item != null && EngineObject.IsAlive(item)) list.Add(item);
        }
        return list;
    }

    static string[] Names(IEnumerable<Texture> ts) => ts.Select(t => t.Name).ToArray();

    [Fact]
    public void Images_pair_into_teams_by_the_car_suffix_and_the_first_team_dresses_the_player()
    {
        MakePicker();
        // "b" pairs with "B_CAR", so case is ignored when matching. "c" has no car picture, so it
        // gets a log line instead of a button.
        Reload("A", "A_car", "b", "B_CAR", "c");
        var buttons = Buttons();
        Assert.Equal(new[] { "A", "b" }, buttons.Select(b => b.image!.Sprite!.Texture.Name));
        Assert.Equal(1, CountLogged("Could not find car texture for c. The name should be c_car"));
        Assert.Equal(1, CountLogged("Could not find car texture"));
        Assert.Equal("A_car", PlayerCustomSettings.CurrentTexture!.Name);
        // The pool holds the liveries of the other teams; the player's own is left out so that no
        // opponent can draw it.
        Assert.Equal(new[] { "B_CAR" }, Names(PlayerCustomSettings.AvailableTextures));
        // Dressing the player in the first team is a default and not a choice, so it is not
        // announced.
        Assert.Empty(_picked);
        Assert.True(_picker.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void Clicking_a_team_makes_its_livery_the_players_and_announces_it()
    {
        MakePicker();
        Reload("A", "A_car", "b", "B_CAR", "c");
        Buttons()[1].GetComponent<Button>()!.Clicked.Invoke();
        Assert.Equal("B_CAR", PlayerCustomSettings.CurrentTexture!.Name);
        // The pool is rebuilt around the new choice: A_car, worn by the player until now, becomes
        // available and B_CAR leaves.
        Assert.Equal(new[] { "A_car" }, Names(PlayerCustomSettings.AvailableTextures));
        Assert.Equal(new[] { "B_CAR" }, Names(_picked));
        Assert.Equal(1, _afterPick);
        Assert.Equal(1, CountLogged("Current texture: B_CAR"));
    }

    [Fact]
    public void A_new_load_rebuilds_the_buttons_and_a_re_enabled_picker_resets_the_pick()
    {
        MakePicker();
        Reload("A", "A_car", "b", "B_CAR");
        Reload("x", "x_car", "y", "y_car", "z", "z_car");
        Frame(); // the old buttons go at the end of the frame
        Assert.Equal(new[] { "x", "y", "z" }, Buttons().Select(b => b.image!.Sprite!.Texture.Name));

        Buttons()[2].GetComponent<Button>()!.Clicked.Invoke();
        Assert.Equal("z_car", PlayerCustomSettings.CurrentTexture!.Name);
        _picker.Enabled = false;
        _picker.Enabled = true;
        Assert.Equal("x_car", PlayerCustomSettings.CurrentTexture!.Name);
        // The one entry is the click on z. Enabling the picker again goes back to the first team,
        // x, without announcing it.
        Assert.Single(_picked);
    }

    [Fact]
    public void Without_teams_the_picker_shows_nothing_and_changes_nothing()
    {
        MakePicker();
        Assert.False(_picker.GetComponent<Image>()!.Enabled);
        // Neither picture has a partner: "lonely_car" lacks a logo and "logo" lacks a car. No team
        // results, and the player's settings stay unset.
        Reload("lonely_car", "logo");
        Assert.Empty(Buttons());
        Assert.Null(PlayerCustomSettings.CurrentTexture);
        Assert.False(_picker.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void A_sprite_covers_the_whole_texture_at_100_pixels_a_unit_with_its_pivot_in_the_middle()
    {
        var sprite = new Texture(256, 128).ToSprite();
        // At 100 pixels a unit, 256 by 128 pixels become 2.56 by 1.28 units.
        Assert.Equal(new Vector2(2.56f, 1.28f), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new Rect(0, 0, 256, 128), sprite.Rect);
    }
}

public class PlayerChoiceTests : TeamTest
{
    [Fact]
    public void The_pool_hands_out_each_livery_once_and_then_none()
    {
        var a = Named("a"); var b = Named("b"); var c = Named("c"); var mine = Named("mine");
        // The player's picture stands in the middle of the list, so the pool must leave it out
        // wherever it is: four go in and three can be drawn.
        PlayerCustomSettings.SetCurrentTexture(mine, new[] { a, mine, b, c });
        var drawn = new[] { PlayerCustomSettings.GetRandomTexture(), PlayerCustomSettings.GetRandomTexture(), PlayerCustomSettings.GetRandomTexture() };
        // The draw order is random, so the names are sorted; three different names prove that a
        // drawn livery leaves the pool.
        Assert.Equal(new[] { "a", "b", "c" }, drawn.Select(t => t!.Name).OrderBy(n => n));
        Assert.Null(PlayerCustomSettings.GetRandomTexture());
    }

    [Fact]
    public void Released_liveries_go_to_the_end_of_the_pool_but_never_none_or_the_players()
    {
        var a = Named("a"); var b = Named("b"); var mine = Named("mine");
        PlayerCustomSettings.SetCurrentTexture(mine, new[] { a });
        // Null is what a car without a livery would hand back, and the player's own must not
        // become available to opponents. Both are ignored, so only b joins, behind a.
        PlayerCustomSettings.ReleaseTexture(null);
        PlayerCustomSettings.ReleaseTexture(mine);
        PlayerCustomSettings.ReleaseTexture(b);
        Assert.Equal(new[] { "a", "b" }, PlayerCustomSettings.AvailableTextures.Select(t => t.Name));
    }

    ColorPicker MakeColorPicker(float hue, List<Color> picked, List<float> slid)
    {
        ColorPicker p = null!;
        // Attached before the picker is built, because the start hue is picked during the build.
        ColorPicker.OnColorPicked += c => picked.Add(c);
        World.Build(() =>
        {
            var canvas = new Entity("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new Entity("Hue", canvas.Transform);
            var slider = go.AddComponent<Slider>();
            p = go.AddComponent<ColorPicker>(c => { c.slider = slider; c.initialHue = hue; });
            // This stands for a slider bound to the picker. If the picker set its start value with
            // a notification, the listener would run and the colour would be picked twice.
            slider.ValueChanged.AddListener(v => { slid.Add(v); p.PickColor(v); });
        });
        return p;
    }

    /// <summary>
    /// Hue runs from 0 to 1 round the colour circle: 0 is red, a third is green and a half is cyan.
    /// At 1 the circle closes and gives red again.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 0f, 1f, 0f)]
    public void The_start_hue_is_picked_once_and_the_slider_moved_without_its_binding(float hue, float r, float g, float b)
    {
        var picked = new List<Color>();
        var slid = new List<float>();
        var p = MakeColorPicker(hue, picked, slid);
        var c = Assert.Single(picked);
        // Compared to four decimals, because a third has no exact float value.
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(1f, c.A);
        Assert.Equal(c, PlayerCustomSettings.CurrentColor);
        // The slider keeps the hue as given: 1 stays 1, although its colour is the same as at 0.
        Assert.Equal(hue, p.slider!.Value);
        Assert.Empty(slid);
        Assert.Equal(1, CountLogged("Current color: "));
    }

    [Fact]
    public void No_saturation_gives_grey_at_the_brightness()
    {
        // With zero saturation the hue of 0.3 has no effect, and the three channels all take the
        // brightness 0.4.
        var c = ColorPicker.FromHsv(0.3f, 0f, 0.4f);
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f), c);
    }
}
