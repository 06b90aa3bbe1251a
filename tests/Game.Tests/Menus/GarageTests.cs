/*
 * Loads the real garage scene and plays it through its menu components, then checks the store, the
 * panels and the car on the stand. A test first puts values in the store, then calls Load for the
 * track list and, where needed, OpenShowroom for the car page; the last step is SelectCar, which
 * starts the race. In the store, 3 under a "Car" or "Level" key means owned, and other values mean
 * locked. Without the "FirstRun" mark, loading writes the defaults over several keys, so tests
 * that set their own points or awards call StoreFirstRunDone first.
 */
using System.Linq;
using Content;
using Content.Cars;
using Content.Menus;
using Engine;
using Ostrova;
using Xunit;

namespace Game.Tests.Menus;

/// <summary>The garage scene as the player meets it: the track list, the showroom, purchases and the race start.</summary>
public class GarageTests : MenuTest
{
    /// <summary>
    /// Set by Load and used by OpenShowroom, so Load has to run first.
    /// </summary>
    LevelSelect _tracks = null!;

    /// <summary>Loads the garage with the store as the test left it (the first-run block fills what is missing).</summary>
    LevelSelect Load()
    {
        // The scene is loaded by name, so the content has to be registered before.
        GameContent.RegisterAll();
        Scene.LoadNow(GarageScene.SceneName);
        Frame();
        return _tracks = Scene.FindFirst<LevelSelect>()!;
    }

    /// <summary>Chooses track 0 and opens the showroom.</summary>
    CarSelect OpenShowroom()
    {
        // This needs track 0 to be owned, or a purchase panel opens instead. It also stores
        // "LevelID" as 0, so a test that wants another track must write that key after this call.
        _tracks.SelectLevel(0);
        Frame();
        return Scene.FindFirst<CarSelect>()!;
    }

    /// <summary>
    /// Marks the first run as done, so that Load keeps the values a test has stored, and grants by
    /// hand the car and track that the defaults would have given. No points are stored: a test that
    /// buys something sets "TotalScores" itself.
    /// </summary>
    static void StoreFirstRunDone()
    {
        Prefs.SetInt("FirstRun", 3);
        Prefs.SetInt("Car0", 3);
        Prefs.SetInt("Level0", 3);
    }

    [Fact]
    public void On_first_run_defaults_only_track_0_is_open_and_no_track_has_a_medal()
    {
        var t = Load();
        // The 1400 points come from the first-run block that loading writes into the empty store.
        Assert.Equal("Total Scores : 1400", t.TotalScores!.Text);
        Assert.Equal("", t.purchaseInfo!.Text);
        Assert.Equal(0, t.difficultyLevel!.Value);
        Assert.False(t.levelLocks[0]!.IsActive);
        Assert.Equal("", t.levelPriceText[0]!.Text);
        for (int i = 1; i < 4; i++)
        {
            Assert.True(t.levelLocks[i]!.IsActive);
            Assert.Equal("Price : " + GarageScene.TrackPrices[i], t.levelPriceText[i]!.Text);
        }
        // The block stores 3 for each award, which has no medal, so the empty picture stays.
        Assert.All(t.awardIcons, icon => Assert.Same(MenuSprites.None, icon!.Sprite));
        Assert.False(t.carSelectUI!.IsActive);
    }

    [Fact]
    public void Each_tracks_best_medal_is_shown_and_an_unknown_award_value_leaves_the_picture_as_authored()
    {
        StoreFirstRunDone();
        // The values do not follow medal rank: 0 is gold, 1 is bronze and 2 is silver. The 7
        // stands for an unknown value.
        int[] awards = { 0, 1, 2, 7 };
        for (int i = 0; i < 4; i++) Prefs.SetInt("Award_Level_" + i, awards[i]);
        var t = Load();
        Assert.Same(MenuSprites.Gold, t.awardIcons[0]!.Sprite);
        Assert.Same(MenuSprites.Bronze, t.awardIcons[1]!.Sprite);
        Assert.Same(MenuSprites.Silver, t.awardIcons[2]!.Sprite);
        Assert.Same(MenuSprites.None, t.awardIcons[3]!.Sprite);
    }

    [Fact]
    public void Choosing_an_open_track_stores_it_and_opens_the_showroom_on_the_stand()
    {
        var t = Load();
        t.SelectLevel(0);
        Frame();
        Assert.Equal(0, Prefs.GetInt("LevelID"));
        Assert.False(t.Entity.IsActive);
        Assert.False(t.backgroundUI!.IsActive);
        Assert.True(t.carSelectUI!.IsActive);
        var car = Scene.FindTagged("Player")!;
        Assert.Equal(CarTemplates.Models[0].name, car.Name);
        Assert.Equal(ShowroomStage.CarPosition.X, car.Transform.Position.X, 2);
    }

    [Fact]
    public void Choosing_a_locked_track_opens_its_purchase_panel_and_buying_takes_that_track()
    {
        // With 0 stored, the checks below would see a 1 or 2 if choosing a locked track or buying
        // it wrote the key.
        Prefs.SetInt("LevelID", 0);
        var t = Load();
        t.SelectLevel(2);
        // The later choice replaces the earlier one, so BuyLevel must take track 1 and leave track
        // 2 locked.
        t.SelectLevel(1);
        Assert.True(t.purchaseUI!.IsActive);
        Assert.Equal("", t.purchaseInfo!.Text);
        Assert.Equal(0, Prefs.GetInt("LevelID"));
        t.BuyLevel();
        Assert.Equal(3, Prefs.GetInt("Level1"));
        Assert.NotEqual(3, Prefs.GetInt("Level2"));
        // Track 1 costs 1000: the 1400 starting points less 1000 leave 400.
        Assert.Equal(400, Prefs.GetInt("TotalScores"));
        Assert.Equal("Total Scores : 400", t.TotalScores!.Text);
        Assert.False(t.levelLocks[1]!.IsActive);
        Assert.Equal("", t.levelPriceText[1]!.Text);
        Assert.False(t.purchaseUI.IsActive);
        Assert.Equal("Successfully Purchased", t.purchaseInfo.Text);
        // buying does not choose the track
        Assert.True(t.Entity.IsActive);
        Assert.Equal(0, Prefs.GetInt("LevelID"));
    }

    /// <summary>
    /// Track 2 costs 2500, so equal points are enough and leave 0. A refused purchase leaves the
    /// points as they were, even below zero.
    /// </summary>
    [Theory]
    [InlineData(2500, 2, 0, true)]    // exactly the price
    [InlineData(2499, 2, 2499, false)] // one short
    [InlineData(-50, 1, -50, false)]   // a hand-edited negative score
    public void Track_purchases_go_through_only_when_the_points_cover_the_price(int points, int track, int left, bool bought)
    {
        StoreFirstRunDone();
        Prefs.SetInt("TotalScores", points);
        var t = Load();
        t.SelectLevel(track);
        t.BuyLevel();
        Assert.Equal(left, Prefs.GetInt("TotalScores"));
        Assert.Equal(bought, Prefs.GetInt("Level" + track) == 3);
        Assert.Equal(bought ? "Successfully Purchased" : "Not Enough Score", t.purchaseInfo!.Text);
        // A refusal keeps the panel and the lock; only a purchase removes them.
        Assert.Equal(!bought, t.purchaseUI!.IsActive);
        Assert.Equal(!bought, t.levelLocks[track]!.IsActive);
    }

    [Fact]
    public void A_track_already_open_is_never_paid_for_again()
    {
        StoreFirstRunDone();
        Prefs.SetInt("TotalScores", 5000);
        Prefs.SetInt("Level3", 3);
        var t = Load();
        // The panel is forced open by hand, because SelectLevel would lead from an owned track to
        // the showroom and never reach BuyLevel.
        t.currentSelectedLevel = 3;
        t.purchaseUI!.SetActive(true);
        // The second call covers a repeated confirm: neither may take points from the 5000.
        t.BuyLevel();
        t.BuyLevel();
        Assert.Equal(5000, Prefs.GetInt("TotalScores"));
        Assert.False(t.purchaseUI.IsActive);
    }

    [Fact]
    public void The_difficulty_list_stores_its_choice()
    {
        var t = Load();
        // Notifying runs the list's change handler, and that handler is what writes the key.
        t.difficultyLevel!.SetValueAndNotify(1);
        Assert.Equal(1, Prefs.GetInt("Difficulty Level"));
    }

    /// <summary>
    /// Null means that no car was ever stored, which opens car 0 silently. The ids 9 and -1 lie
    /// outside the cars 0 to 3 and also open car 0, but with one warning.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 0)]
    [InlineData(-1, 0)]
    public void The_showroom_opens_on_the_stored_car_and_a_car_it_does_not_hold_opens_car_0(int? stored, int shown)
    {
        if (stored is int id) Prefs.SetInt("CarID", id);
        Load();
        var s = OpenShowroom();
        Assert.Equal(shown, s.ID);
        Assert.Equal(CarTemplates.Models[shown].name, Scene.FindTagged("Player")!.Name);
        // A second tagged car would mean that one was left behind on the stand.
        Assert.Single(Scene.FindAllTagged("Player"));
        // Only car 0 is granted by the first-run block, so car 2 must show its lock, price and buy
        // button.
        bool owned = shown == 0;
        Assert.Equal(!owned, s.lockIcon!.IsActive);
        Assert.Equal(!owned, s.buyButton!.IsActive);
        Assert.Equal(!owned, s.Price!.IsActive);
        Assert.Equal(GarageScene.CarPrices[shown] + " $", s.carPriceText!.Text);
        Assert.Equal(stored is 9 or -1 ? 1 : 0, Count(LogLevel.Warning, "does not exist, showing car 0"));
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_each_press_stores_the_car_and_puts_a_fresh_one_on_the_stand()
    {
        Load();
        var s = OpenShowroom();
        var first = Scene.FindTagged("Player")!;
        s.PrevCar();
        Frame();
        Assert.Equal(0, s.ID);
        Assert.Equal(0, Prefs.GetInt("CarID"));
        // At the first car the id stays 0, yet the press still replaces the car, so the old entity
        // must be gone.
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(CarTemplates.Models[0].name, Scene.FindTagged("Player")!.Name);

        // Three presses reach car 3 from car 0; the other two must have no further effect on the
        // id.
        for (int i = 0; i < 5; i++) { s.NextCar(); Frame(); }
        Assert.Equal(3, s.ID);
        Assert.Equal(3, Prefs.GetInt("CarID"));
        Assert.Single(Scene.FindAllTagged("Player"));
        Assert.Equal(CarTemplates.Models[3].name, Scene.FindTagged("Player")!.Name);
    }

    /// <summary>
    /// Car 1 costs 1200: equal points buy it and leave 0, while 1199 is refused and kept.
    /// </summary>
    [Theory]
    [InlineData(1200, 1, 0, true)]
    [InlineData(1199, 1, 1199, false)]
    [InlineData(0, 3, 0, false)]
    public void Car_purchases_go_through_only_when_the_points_cover_the_price(int points, int car, int left, bool bought)
    {
        StoreFirstRunDone();
        Prefs.SetInt("TotalScores", points);
        // Stored before loading, so the showroom opens straight on the car to be bought.
        Prefs.SetInt("CarID", car);
        Load();
        var s = OpenShowroom();
        // Buying takes two steps: this call opens the confirm panel, and BuyCar below checks the
        // points and pays.
        s.Buy_CurrentCar();
        Assert.True(s.purchaseUI!.IsActive);
        s.BuyCar();
        Assert.Equal(left, Prefs.GetInt("TotalScores"));
        Assert.Equal(bought, Prefs.GetInt("Car" + car) == 3);
        Assert.Equal(!bought, s.noEnoughScores!.IsActive);
        Assert.Equal(!bought, s.purchaseUI.IsActive);
        Assert.Equal(!bought, s.lockIcon!.IsActive);
        Assert.Equal(!bought, s.buyButton!.IsActive);
        Assert.Equal("Total Scores : " + left, s.TotalScores!.Text);
    }

    [Fact]
    public void An_owned_car_is_never_paid_for_and_browsing_closes_the_purchase_panel_it_was_opened_for()
    {
        StoreFirstRunDone();
        // Well above the 1200 that car 1 costs, so a refusal below cannot come from a lack of
        // points.
        Prefs.SetInt("TotalScores", 10000);
        Load();
        var s = OpenShowroom();
        s.Buy_CurrentCar();
        s.BuyCar(); // car 0 is owned
        Assert.Equal(10000, Prefs.GetInt("TotalScores"));

        s.NextCar();
        s.Buy_CurrentCar();
        s.NextCar(); // the panel was for car 1
        Assert.False(s.purchaseUI!.IsActive);
        s.BuyCar(); // a stray confirm after browsing: the panel is closed, but the call must still not buy car 1
        Assert.NotEqual(3, Prefs.GetInt("Car1"));
        Assert.Equal(2, s.ID);
    }

    [Fact]
    public void The_customise_page_fits_parts_to_the_car_on_the_stand_and_the_choice_is_kept_for_that_car()
    {
        Load();
        var s = OpenShowroom();
        // Pressing the scene's own button also tests that it is wired to the page, which setting
        // the page active by hand would not.
        Scene.FindNamed("Customise Button")!.GetComponent<Button>()!.Clicked.Invoke();
        Frame();
        var page = Scene.FindNamed("Customise")!;
        Assert.True(page.IsActiveInTree);
        page.GetComponentInDescendants<Car_Ring>()!.Select_Ring(2);
        Frame();
        // The key is built from the car on the stand, so ring 2 on car 0 is stored as "Car0Ring" =
        // 2.
        Assert.Equal(2, Prefs.GetInt("Car0Ring"));
        Scene.FindNamed("Done Button")!.GetComponent<Button>()!.Clicked.Invoke();
        Assert.False(page.IsActive);
        Assert.Equal(0, s.ID);
    }

    [Fact]
    public void A_car_not_owned_cannot_start_a_race()
    {
        StoreFirstRunDone();
        // Car 1 has no ownership key in this store, so it can be viewed but not raced.
        Prefs.SetInt("CarID", 1);
        Load();
        var s = OpenShowroom();
        s.SelectCar();
        // A permitted start has changed the scene after the same two frames in the tests below, so
        // still being in the garage means that the start was refused.
        Frames(2);
        Assert.Equal(GarageScene.SceneName, Scene.ActiveName);
        Assert.False(s.Loading!.IsActive);
    }

    [Fact]
    public void A_hand_edited_store_of_wrong_types_huge_numbers_and_negative_indices_still_reaches_a_race()
    {
        using var folder = new TestSupport.TempFolder("corrupt-store");
        // Written as raw text before the store is opened, because values of the wrong type have to
        // come from the file. "FirstRun" is 3, so the defaults do not repair the bad entries.
        System.IO.File.WriteAllText(System.IO.Path.Combine(folder.Path, Prefs.FileName), """
            { "ints": { "FirstRun": 3, "Car0": 3, "Level0": 3, "CarID": 2147483647, "LevelID": -9,
                        "Difficulty Level": 99, "Award_Level_0": -1, "Award_Level_1": 2147483647, "ResQuality": 77,
                        "Level1": 2, "OriginalX": -5 },
              "floats": { "TotalScores": 5000.5, "Car1": 3.0 } }
            """);
        Prefs.Open(folder.Path);
        var t = Load();
        Assert.Equal("Total Scores : 0", t.TotalScores!.Text); // stored with the wrong type: reads as none
        // The stored 99 is beyond the list and is shown as choice 1.
        Assert.Equal(1, t.difficultyLevel!.Value);
        // "Level1" holds 2, and only 3 counts as owned.
        Assert.True(t.levelLocks[1]!.IsActive);
        Assert.Same(MenuSprites.None, t.awardIcons[0]!.Sprite);
        // "ResQuality" 77 matches no step, so the screen size is left alone.
        Assert.Empty(SizeRequests);

        var s = OpenShowroom();
        // The stored 2147483647 is no valid car, so the showroom falls back to car 0, which the
        // file marks as owned.
        Assert.Equal(0, s.ID);
        Assert.False(s.lockIcon!.IsActive);
        s.NextCar();
        Assert.True(s.lockIcon.IsActive); // "Car1" stored as a float is not owned
        s.PrevCar();
        // OpenShowroom has replaced the file's -9 with 0, so the bad track is written again just
        // before the start.
        Prefs.SetInt("LevelID", -9);
        s.SelectCar();
        Frames(2);
        Assert.Equal("Track0", Scene.ActiveName);
        // The store is closed before the temporary folder is disposed at the end of the method.
        Prefs.Close();
    }

    /// <summary>
    /// Track 17 does not exist, so the race falls back to "Track0" and logs one warning; track 2
    /// loads as stored without one.
    /// </summary>
    [Theory]
    [InlineData(2, "Track2")]
    [InlineData(17, "Track0")]
    public void Starting_loads_the_race_of_the_stored_track_with_the_chosen_car(int levelId, string scene)
    {
        StoreFirstRunDone();
        Prefs.SetInt("Car2", 3);
        Prefs.SetInt("CarID", 2);
        Load();
        var s = OpenShowroom();
        // Written after the showroom has opened, since opening it stores track 0.
        Prefs.SetInt("LevelID", levelId);
        s.SelectCar();
        // The loading panel is up as soon as SelectCar returns, while the new scene is checked
        // only two frames later.
        Assert.True(s.Loading!.IsActive);
        Frames(2);
        Assert.Equal(scene, Scene.ActiveName);
        Assert.Equal(2, Prefs.GetInt("CarID"));
        Assert.Equal(levelId == 17 ? 1 : 0, Count(LogLevel.Warning, "stored track 17 does not exist"));
    }
}
