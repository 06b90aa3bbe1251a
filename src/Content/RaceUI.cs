using System;
using System.Numerics;
using Engine;
using Ostrova;

namespace Content;

/// <summary>
/// The race screen: the HUD (place, lap, time, standings), the start and finish panel (driver list, score, start
/// button, finish menu with medals) and the countdown. Sizes are in the canvas's 1280 x 720 reference units.
/// </summary>
public static class RaceUI
{
    public const int Rows = 8;
    static readonly Color PanelColour = new(0.05f, 0.06f, 0.09f, 0.82f);
    static readonly Color Accent = new(1f, 0.78f, 0.1f);

    public static RaceUIRefs Build(Transform? parent, string trackTitle, int laps)
    {
        var ui = new RaceUIRefs();
        var canvasGo = new Entity("Race Canvas", parent);
        ui.canvas = canvasGo.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));
        var root = canvasGo.Transform;

        Hud(ui, root, laps);
        StartPanel(ui, root, trackTitle);
        Countdown(ui, root);
        return ui;
    }

    // ---- building blocks ----

    public static Entity Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var go = new Entity(name, parent);
        var rt = go.AddComponent<UiRect>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    static Entity Centre(string name, Transform parent, Vector2 size, Vector2 position) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), size, position);

    public static Image Panel(Entity go, Color colour) => go.AddComponent<Image>(i => { i.Color = colour; i.ReceivesPointer = false; });

    public static Label Label(string name, Transform parent, Vector2 size, Vector2 position, string text, int fontSize,
        TextAlign alignment = TextAlign.MiddleLeft, bool bold = false, Vector2? anchor = null, Color? colour = null)
    {
        var a = anchor ?? new Vector2(0.5f);
        var go = Rect(name, parent, a, a, size, position);
        return go.AddComponent<Label>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            t.Color = colour ?? Color.White;
            t.ReceivesPointer = false;
            t.Overflow = TextOverflow.Overflow;
        });
    }

    public static Button MakeButton(string name, Transform parent, Vector2 size, Vector2 position, string caption, Color colour, Action? onClick = null)
    {
        var go = Centre(name, parent, size, position);
        go.AddComponent<Image>(i => i.Color = colour);
        var button = go.AddComponent<Button>();
        if (onClick != null) button.Clicked.AddListener(onClick);
        Label("Caption", go.Transform, size, Vector2.Zero, caption, 24, TextAlign.MiddleCenter, bold: true, colour: new Color(0.08f, 0.08f, 0.1f));
        return button;
    }

    // ---- the HUD ----

    static void Hud(RaceUIRefs ui, Transform root, int laps)
    {
        var topLeft = new Vector2(0, 1);
        ui.raceUI = Rect("Race UI", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(1280, 720), Vector2.Zero);
        var hud = ui.raceUI.Transform;

        var box = Rect("Race Info", hud, topLeft, topLeft, new Vector2(260, 124), new Vector2(16, -16));
        Panel(box, PanelColour);
        ui.playerInfo = Label("Position Info", box.Transform, new Vector2(240, 40), new Vector2(0, 36), "Pos : 1 / 8", 32, bold: true);
        ui.lapInfo = Label("Lap Info", box.Transform, new Vector2(240, 32), new Vector2(0, -4), "Lap : 1 / " + laps, 24);
        var time = Label("Time", box.Transform, new Vector2(240, 30), new Vector2(0, -40), "00 : 00 : 00", 22, colour: Accent);
        box.AddComponent<Ostrova.Timer>(t => t.timerLabel = time);

        ui.positionUI = Rect("Position UI", hud, topLeft, topLeft, new Vector2(260, 30 + 28 * Rows), new Vector2(16, -152));
        Panel(ui.positionUI, PanelColour);
        ui.racerInfo = new Label[Rows];
        for (int i = 0; i < Rows; i++)
            ui.racerInfo[i] = Label("Racer Info " + (i + 1), ui.positionUI.Transform, new Vector2(240, 26),
                new Vector2(0, (30 + 28 * Rows) / 2f - 28 - 28 * i), "", 20);
    }

    // ---- the start and finish panel ----

    static void StartPanel(RaceUIRefs ui, Transform root, string trackTitle)
    {
        ui.startUI = Centre("Start UI", root, new Vector2(560, 620), Vector2.Zero);
        Panel(ui.startUI, PanelColour);
        var panel = ui.startUI.Transform;
        Label("Title", panel, new Vector2(520, 50), new Vector2(0, 270), trackTitle, 36, TextAlign.MiddleCenter, bold: true, colour: Accent);

        var places = new Label?[Rows];
        var names = new Label?[Rows];
        for (int i = 0; i < Rows; i++)
        {
            float y = 205 - 34 * i;
            places[i] = Label("Place " + (i + 1), panel, new Vector2(60, 30), new Vector2(-190, y), (i + 1) + ".", 24, TextAlign.MiddleRight, bold: true);
            names[i] = Label("Driver " + (i + 1), panel, new Vector2(320, 30), new Vector2(20, y), "", 24);
        }
        var scores = Label("Total Scores", panel, new Vector2(520, 36), new Vector2(0, -90), "Total Scores : 0", 26, TextAlign.MiddleCenter, colour: Accent);

        var startButton = MakeButton("Start Button", panel, new Vector2(280, 64), new Vector2(0, -190), "START  ( F )", Accent);
        ui.startButton = startButton;

        var finish = FinishMenu(panel, out var gold, out var bronze, out var silver, out var none);

        ui.startFinish = ui.startUI.AddComponent<Start_Finish_UI>(s =>
        {
            s.finishRaceMenu = finish;
            s.raceUI = ui.raceUI;
            s.startButton = startButton.Entity;
            s.totalScores = scores;
            s.goldIcon = gold;
            s.bronzeIcon = bronze;
            s.silverIcon = silver;
            s.noAward = none;
            s.positions = places;
            s.driversName = names;
        });
    }

    static Entity FinishMenu(Transform panel, out Entity gold, out Entity bronze, out Entity silver, out Entity none)
    {
        var menu = Centre("Finish Menu", panel, new Vector2(520, 200), new Vector2(0, -200));
        gold = Medal(menu.Transform, "Gold", "1st  +3000", new Color(1f, 0.8f, 0.15f));
        bronze = Medal(menu.Transform, "Bronze", "2nd  +2000", new Color(0.8f, 0.5f, 0.25f));
        silver = Medal(menu.Transform, "Silver", "3rd  +1000", new Color(0.78f, 0.8f, 0.85f));
        none = Medal(menu.Transform, "No Award", "No medal", new Color(0.35f, 0.35f, 0.4f));
        MakeButton("Restart Button", menu.Transform, new Vector2(220, 56), new Vector2(-120, -50), "RACE AGAIN", Accent, () => Scene.Reload());
        MakeButton("Garage Button", menu.Transform, new Vector2(220, 56), new Vector2(120, -50), "GARAGE", Accent, () => Scene.Load(GarageScene.SceneName));
        menu.SetActive(false);
        return menu;
    }

    static Entity Medal(Transform parent, string name, string caption, Color colour)
    {
        var go = Centre(name + " Icon", parent, new Vector2(300, 64), new Vector2(0, 40));
        var disc = Centre("Medal", go.Transform, new Vector2(56, 56), new Vector2(-110, 0));
        disc.AddComponent<Image>(i => { i.Sprite = Disc; i.Color = colour; i.ReceivesPointer = false; });
        Label("Caption", go.Transform, new Vector2(220, 50), new Vector2(40, 0), caption, 28, bold: true, colour: colour);
        go.SetActive(false);
        return go;
    }

    static Sprite? _disc;

    /// <summary>A round white sprite for the medals.</summary>
    static Sprite Disc
    {
        get
        {
            if (_disc != null) return _disc;
            const int n = 64;
            var t = new Texture(n, n) { Name = "disc", Wrap = TextureWrap.Clamp };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                    float a = Math.Clamp(n / 2f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                    t.SetPixel(x, y, new Color(1, 1, 1, a));
                }
            t.Apply();
            return _disc = Sprite.Create(t);
        }
    }

    // ---- the countdown ----

    static void Countdown(RaceUIRefs ui, Transform root)
    {
        var go = Centre("Start Counter", root, new Vector2(400, 240), new Vector2(0, 60));
        var displays = new Entity[4];
        string[] texts = { "3", "2", "1", "GO!" };
        for (int i = 0; i < 4; i++)
        {
            displays[i] = Label("Counter " + texts[i], go.Transform, new Vector2(400, 240), Vector2.Zero, texts[i], i == 3 ? 150 : 180,
                TextAlign.MiddleCenter, bold: true, colour: i == 3 ? new Color(0.3f, 1f, 0.35f) : Accent).Entity;
            displays[i].SetActive(false);
        }
        go.AddComponent<AudioSource>(a => { a.Clip = GameSounds.CountdownBeep; a.PlayAtCreation = false; });
        ui.counter = go.AddComponent<Start_Counter>(c =>
        {
            c.counter_0 = displays[0];
            c.counter_1 = displays[1];
            c.counter_2 = displays[2];
            c.counter_3 = displays[3];
        });
    }
}
