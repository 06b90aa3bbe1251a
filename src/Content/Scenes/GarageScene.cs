using System.Numerics;
using Content.Cars;
using Content.Menus;
using Engine;
using Ostrova;

namespace Content;

/// <summary>
/// The garage: the track list (prices, locks, medals, difficulty, points) and, once a track is chosen, the showroom
/// with the chosen car on its lit stand, browsing, buying and the start of the race.
/// </summary>
public static class GarageScene
{
    public const string SceneName = "Garage";

    public static readonly int[] TrackPrices = { 0, 1000, 2500, 4000 };
    public static readonly int[] CarPrices = { 0, 1200, 2500, 4000 };
    public static readonly string[] DifficultyOptions = { "Normal", "Easy" };

    public static void Build()
    {
        var spawn = ShowroomStage.Build(cameraShift: 1.3f);

        var canvas = MenuKit.Canvas("Garage Canvas");
        var utility = canvas.Entity.AddComponent<MainUtility>(u =>
            u.clickSound = canvas.Entity.AddComponent<AudioSource>(a => { a.Clip = GameSounds.ButtonClick; a.PlayAtCreation = false; }));
        MenuMusic.Add(canvas.Entity);

        var backdrop = MenuKit.Fill("Track Backdrop", canvas);
        backdrop.AddComponent<Image>(i => { i.Color = new Color(0.04f, 0.05f, 0.08f, 0.93f); i.ReceivesPointer = false; });

        // under every panel that opens over the pages
        var settingsButton = MenuKit.Button("Settings Button", canvas, new Vector2(180, 50), new Vector2(530, 320), "SETTINGS",
            null, MenuKit.ButtonColour, fontSize: 22);
        var showroom = MenuKit.Fill("Showroom", canvas);
        var trackList = TrackList(canvas, backdrop, showroom, utility, out var backToMenu);
        var loading = MenuKit.LoadingPanel(canvas);
        var menu = canvas.Entity.AddComponent<MainMenu>(m => m.Loading = loading);
        backToMenu.Clicked.AddListener(() => menu.LoadLevel(MainMenuScene.SceneName));
        Showroom(showroom, spawn, trackList, backdrop, loading, utility);
        showroom.SetActive(false);

        var settings = SettingsPanel.Build(canvas).Entity.Transform.Parent!.Entity;
        settingsButton.Clicked.AddListener(() => { utility.Click_Sound(); utility.SetTrue(settings); });

        utility.exitMenu = MainMenuScene.ExitPanel(canvas, utility, menu);
        utility.Loading = loading;
    }

    static LevelSelect TrackList(Transform canvas, Entity backdrop, Entity showroom, MainUtility utility, out Button backToMenu)
    {
        var page = MenuKit.Fill("Track List", canvas);
        var t = page.Transform;
        MenuKit.Text("Title", t, new Vector2(700, 60), new Vector2(0, 290), "CHOOSE A TRACK", 40, bold: true, colour: MenuKit.Accent);
        var scores = MenuKit.Text("Total Scores", t, new Vector2(500, 36), new Vector2(0, 240), "", 26);

        int n = RaceScene.SceneNames.Length;
        var prices = new Label?[n];
        var locks = new Entity?[n];
        var medals = new Image?[n];
        var select = page.AddComponent<LevelSelect>();
        for (int i = 0; i < n; i++)
        {
            int id = i;
            float x = -435 + 290 * i;
            var card = MenuKit.Button("Track " + i, t, new Vector2(270, 300), new Vector2(x, 20), "", () => { utility.Click_Sound(); select.SelectLevel(id); },
                MenuKit.ButtonColour);
            var ct = card.Entity.Transform;
            MenuKit.Text("Number", ct, new Vector2(250, 30), new Vector2(0, 118), "TRACK " + (i + 1), 22, colour: MenuKit.Quiet);
            MenuKit.Text("Name", ct, new Vector2(250, 40), new Vector2(0, 84), GameContent.TrackTitles[i], 26, bold: true);
            var medal = MenuKit.Box("Medal", ct, new Vector2(84, 84), new Vector2(0, 4));
            medals[i] = medal.AddComponent<Image>(im => { im.Sprite = MenuSprites.None; im.ReceivesPointer = false; });
            var padlock = MenuKit.Box("Lock", ct, new Vector2(56, 56), new Vector2(0, -80));
            padlock.AddComponent<Image>(im => { im.Sprite = MenuSprites.Lock; im.ReceivesPointer = false; });
            locks[i] = padlock;
            prices[i] = MenuKit.Text("Price", ct, new Vector2(250, 30), new Vector2(0, -125), "", 22, colour: MenuKit.Accent);
        }

        var difficulty = MenuKit.Dropdown("Difficulty", t, new Vector2(0, -200), DifficultyOptions, 220, 130);
        difficulty.ValueChanged.AddListener(_ => select.Set_Difficulty());
        backToMenu = MenuKit.Button("Back Button", t, new Vector2(200, 56), new Vector2(-500, -300), "MAIN MENU", null, MenuKit.ButtonColour, fontSize: 22);

        var purchase = MenuKit.Modal("Track Purchase", t);
        var panel = MenuKit.Panel("Panel", purchase.Transform, new Vector2(560, 260), new Vector2(0, 30));
        MenuKit.Text("Question", panel.Transform, new Vector2(520, 56), new Vector2(0, 60), "Unlock this track?", 32, bold: true);
        MenuKit.Button("Buy Button", panel.Transform, new Vector2(200, 60), new Vector2(-110, -50), "BUY", () => { utility.Click_Sound(); select.BuyLevel(); });
        MenuKit.Button("Close Button", panel.Transform, new Vector2(200, 60), new Vector2(110, -50), "CLOSE", () => utility.SetFalse(purchase), MenuKit.ButtonColour);
        purchase.SetActive(false);
        // after the panel, so it is drawn over its dim layer: "not enough" shows while the panel is open, the
        // success line after it has closed
        var info = MenuKit.Text("Purchase Info", t, new Vector2(600, 34), new Vector2(0, -255), "", 26, bold: true, colour: MenuKit.Accent);

        select.backgroundUI = backdrop;
        select.carSelectUI = showroom;
        select.purchaseUI = purchase;
        select.TotalScores = scores;
        select.purchaseInfo = info;
        select.difficultyLevel = difficulty;
        select.levelPrices = TrackPrices;
        select.levelPriceText = prices;
        select.levelLocks = locks;
        select.goldAward = MenuSprites.Gold;
        select.bronzeAward = MenuSprites.Bronze;
        select.silverAward = MenuSprites.Silver;
        select.noneAward = MenuSprites.None;
        select.awardIcons = medals;
        select.levelNames = RaceScene.SceneNames;
        return select;
    }

    static void Showroom(Entity page, Transform spawn, LevelSelect trackList, Entity backdrop, Entity loading, MainUtility utility)
    {
        var t = page.Transform;
        var side = MenuKit.Box("Side Panel", t, new Vector2(400, 720), new Vector2(-440, 0));
        side.AddComponent<Image>(i => { i.Color = new Color(0.03f, 0.035f, 0.06f, 0.82f); i.ReceivesPointer = false; });
        var s = side.Transform;
        MenuKit.Text("Title", s, new Vector2(380, 60), new Vector2(0, 290), "SHOWROOM", 40, bold: true, colour: MenuKit.Accent);
        var scores = MenuKit.Text("Total Scores", s, new Vector2(380, 36), new Vector2(0, 235), "", 26);
        var select = page.AddComponent<CarSelect>();
        MenuKit.Button("Start Button", s, new Vector2(300, 72), new Vector2(0, 100), "START RACE", () => { utility.Click_Sound(); select.SelectCar(); }, fontSize: 30);
        var customise = MenuKit.Button("Customise Button", s, new Vector2(300, 56), new Vector2(0, 10), "CUSTOMISE", null, MenuKit.ButtonColour);
        MenuKit.Button("Tracks Button", s, new Vector2(300, 56), new Vector2(0, -70), "CHANGE TRACK", () =>
        {
            utility.SetFalse(page);
            utility.SetTrue(backdrop);
            utility.SetTrue(trackList.Entity);
        }, MenuKit.ButtonColour);

        MenuKit.Button("Prev Button", t, new Vector2(70, 90), new Vector2(-170, -20), "<", () => { utility.Click_Sound(); select.PrevCar(); }, MenuKit.ButtonColour, fontSize: 40);
        MenuKit.Button("Next Button", t, new Vector2(70, 90), new Vector2(400, -20), ">", () => { utility.Click_Sound(); select.NextCar(); }, MenuKit.ButtonColour, fontSize: 40);

        var lockIcon = MenuKit.Box("Lock Icon", t, new Vector2(72, 72), new Vector2(115, 200));
        lockIcon.AddComponent<Image>(i => { i.Sprite = MenuSprites.Lock; i.ReceivesPointer = false; });
        var price = MenuKit.Panel("Price", t, new Vector2(260, 56), new Vector2(115, -220), new Color(0, 0, 0, 0.6f));
        var priceText = MenuKit.Text("Price Text", price.Transform, new Vector2(250, 56), Vector2.Zero, "", 30, bold: true, colour: MenuKit.Accent);
        var buy = MenuKit.Button("Buy Button", t, new Vector2(260, 60), new Vector2(115, -290), "BUY THIS CAR", () => { utility.Click_Sound(); select.Buy_CurrentCar(); });

        var purchase = MenuKit.Modal("Car Purchase", page.Transform);
        var panel = MenuKit.Panel("Panel", purchase.Transform, new Vector2(560, 260), Vector2.Zero);
        MenuKit.Text("Question", panel.Transform, new Vector2(520, 56), new Vector2(0, 60), "Buy this car?", 32, bold: true);
        MenuKit.Button("Confirm Button", panel.Transform, new Vector2(200, 60), new Vector2(-110, -50), "BUY", () => { utility.Click_Sound(); select.BuyCar(); });
        MenuKit.Button("Cancel Button", panel.Transform, new Vector2(200, 60), new Vector2(110, -50), "CANCEL", () => utility.SetFalse(purchase), MenuKit.ButtonColour);
        purchase.SetActive(false);

        var poor = MenuKit.Modal("Not Enough Scores", page.Transform);
        var poorPanel = MenuKit.Panel("Panel", poor.Transform, new Vector2(560, 240), Vector2.Zero);
        MenuKit.Text("Message", poorPanel.Transform, new Vector2(520, 56), new Vector2(0, 50), "Not enough points", 32, bold: true, colour: MenuKit.Bad);
        MenuKit.Text("Hint", poorPanel.Transform, new Vector2(520, 34), new Vector2(0, 5), "Race to earn more", 24, colour: MenuKit.Quiet);
        MenuKit.Button("OK Button", poorPanel.Transform, new Vector2(200, 60), new Vector2(0, -65), "OK", () =>
        {
            utility.SetFalse(poor);
            utility.SetFalse(purchase);
        });
        poor.SetActive(false);

        var custom = CustomisePage.Build(page.Transform, utility);
        customise.Clicked.AddListener(() => { utility.Click_Sound(); utility.SetTrue(custom); });

        select.spawnPoint = spawn;
        select.cars = CarTemplates.Player;
        select.carPrices = CarPrices;
        select.lockIcon = lockIcon;
        select.buyButton = buy.Entity;
        select.Price = price;
        select.noEnoughScores = poor;
        select.purchaseUI = purchase;
        select.TotalScores = scores;
        select.carPriceText = priceText;
        select.levelSelect = trackList;
        select.Loading = loading;
    }
}
