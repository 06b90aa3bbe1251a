using System;
using System.Numerics;
using Engine;
using Ostrova;

namespace Content;

/// <summary>The widgets of a race screen that the race director and the countdown are wired to.</summary>
public sealed class RaceUIRefs
{
    public Canvas canvas = null!;
    public GameObject raceUI = null!;
    public GameObject positionUI = null!;
    public GameObject startUI = null!;
    public Start_Finish_UI startFinish = null!;
    public Button startButton = null!;
    public Text playerInfo = null!;
    public Text lapInfo = null!;
    public Text[] racerInfo = Array.Empty<Text>();
    public Start_Counter counter = null!;
}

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
        var canvasGo = new GameObject("Race Canvas", parent);
        ui.canvas = canvasGo.AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1280, 720));
        var root = canvasGo.transform;

        Hud(ui, root, laps);
        StartPanel(ui, root, trackTitle);
        Countdown(ui, root);
        return ui;
    }

    // ---- building blocks ----

    public static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    static GameObject Centre(string name, Transform parent, Vector2 size, Vector2 position) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), size, position);

    public static Image Panel(GameObject go, Color colour) => go.AddComponent<Image>(i => { i.color = colour; i.raycastTarget = false; });

    public static Text Label(string name, Transform parent, Vector2 size, Vector2 position, string text, int fontSize,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false, Vector2? anchor = null, Color? colour = null)
    {
        var a = anchor ?? new Vector2(0.5f);
        var go = Rect(name, parent, a, a, size, position);
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = alignment;
            t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            t.color = colour ?? Color.white;
            t.raycastTarget = false;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
        });
    }

    public static Button MakeButton(string name, Transform parent, Vector2 size, Vector2 position, string caption, Color colour, Action? onClick = null)
    {
        var go = Centre(name, parent, size, position);
        go.AddComponent<Image>(i => i.color = colour);
        var button = go.AddComponent<Button>();
        if (onClick != null) button.onClick.AddListener(onClick);
        Label("Caption", go.transform, size, Vector2.Zero, caption, 24, TextAnchor.MiddleCenter, bold: true, colour: new Color(0.08f, 0.08f, 0.1f));
        return button;
    }

    // ---- the HUD ----

    static void Hud(RaceUIRefs ui, Transform root, int laps)
    {
        var topLeft = new Vector2(0, 1);
        ui.raceUI = Rect("Race UI", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(1280, 720), Vector2.Zero);
        var hud = ui.raceUI.transform;

        var box = Rect("Race Info", hud, topLeft, topLeft, new Vector2(260, 124), new Vector2(16, -16));
        Panel(box, PanelColour);
        ui.playerInfo = Label("Position Info", box.transform, new Vector2(240, 40), new Vector2(0, 36), "Pos : 1 / 8", 32, bold: true);
        ui.lapInfo = Label("Lap Info", box.transform, new Vector2(240, 32), new Vector2(0, -4), "Lap : 1 / " + laps, 24);
        var time = Label("Time", box.transform, new Vector2(240, 30), new Vector2(0, -40), "00 : 00 : 00", 22, colour: Accent);
        box.AddComponent<Ostrova.Timer>(t => t.timerLabel = time);

        ui.positionUI = Rect("Position UI", hud, topLeft, topLeft, new Vector2(260, 30 + 28 * Rows), new Vector2(16, -152));
        Panel(ui.positionUI, PanelColour);
        ui.racerInfo = new Text[Rows];
        for (int i = 0; i < Rows; i++)
            ui.racerInfo[i] = Label("Racer Info " + (i + 1), ui.positionUI.transform, new Vector2(240, 26),
                new Vector2(0, (30 + 28 * Rows) / 2f - 28 - 28 * i), "", 20);
    }

    // ---- the start and finish panel ----

    static void StartPanel(RaceUIRefs ui, Transform root, string trackTitle)
    {
        ui.startUI = Centre("Start UI", root, new Vector2(560, 620), Vector2.Zero);
        Panel(ui.startUI, PanelColour);
        var panel = ui.startUI.transform;
        Label("Title", panel, new Vector2(520, 50), new Vector2(0, 270), trackTitle, 36, TextAnchor.MiddleCenter, bold: true, colour: Accent);

        var places = new Text?[Rows];
        var names = new Text?[Rows];
        for (int i = 0; i < Rows; i++)
        {
            float y = 205 - 34 * i;
            places[i] = Label("Place " + (i + 1), panel, new Vector2(60, 30), new Vector2(-190, y), (i + 1) + ".", 24, TextAnchor.MiddleRight, bold: true);
            names[i] = Label("Driver " + (i + 1), panel, new Vector2(320, 30), new Vector2(20, y), "", 24);
        }
        var scores = Label("Total Scores", panel, new Vector2(520, 36), new Vector2(0, -90), "Total Scores : 0", 26, TextAnchor.MiddleCenter, colour: Accent);

        var startButton = MakeButton("Start Button", panel, new Vector2(280, 64), new Vector2(0, -190), "START  ( F )", Accent);
        ui.startButton = startButton;

        var finish = FinishMenu(panel, out var gold, out var bronze, out var silver, out var none);

        ui.startFinish = ui.startUI.AddComponent<Start_Finish_UI>(s =>
        {
            s.finishRaceMenu = finish;
            s.startButton = startButton.gameObject;
            s.totalScores = scores;
            s.goldIcon = gold;
            s.bronzeIcon = bronze;
            s.silverIcon = silver;
            s.noAward = none;
            s.positions = places;
            s.driversName = names;
        });
    }

    static GameObject FinishMenu(Transform panel, out GameObject gold, out GameObject bronze, out GameObject silver, out GameObject none)
    {
        var menu = Centre("Finish Menu", panel, new Vector2(520, 200), new Vector2(0, -200));
        gold = Medal(menu.transform, "Gold", "1st  +3000", new Color(1f, 0.8f, 0.15f));
        bronze = Medal(menu.transform, "Bronze", "2nd  +2000", new Color(0.8f, 0.5f, 0.25f));
        silver = Medal(menu.transform, "Silver", "3rd  +1000", new Color(0.78f, 0.8f, 0.85f));
        none = Medal(menu.transform, "No Award", "No medal", new Color(0.35f, 0.35f, 0.4f));
        MakeButton("Restart Button", menu.transform, new Vector2(220, 56), new Vector2(0, -50), "RACE AGAIN", Accent, () => Scenes.Reload());
        menu.SetActive(false);
        return menu;
    }

    static GameObject Medal(Transform parent, string name, string caption, Color colour)
    {
        var go = Centre(name + " Icon", parent, new Vector2(300, 64), new Vector2(0, 40));
        var disc = Centre("Medal", go.transform, new Vector2(56, 56), new Vector2(-110, 0));
        disc.AddComponent<Image>(i => { i.sprite = Disc; i.color = colour; i.raycastTarget = false; });
        Label("Caption", go.transform, new Vector2(220, 50), new Vector2(40, 0), caption, 28, bold: true, colour: colour);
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
            var t = new Texture2D(n, n) { name = "disc", wrapMode = TextureWrapMode.Clamp };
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
        var displays = new GameObject[4];
        string[] texts = { "3", "2", "1", "GO!" };
        for (int i = 0; i < 4; i++)
        {
            displays[i] = Label("Counter " + texts[i], go.transform, new Vector2(400, 240), Vector2.Zero, texts[i], i == 3 ? 150 : 180,
                TextAnchor.MiddleCenter, bold: true, colour: i == 3 ? new Color(0.3f, 1f, 0.35f) : Accent).gameObject;
            displays[i].SetActive(false);
        }
        go.AddComponent<AudioSource>(a => { a.clip = GameSounds.CountdownBeep; a.playOnAwake = false; });
        ui.counter = go.AddComponent<Start_Counter>(c =>
        {
            c.counter_0 = displays[0];
            c.counter_1 = displays[1];
            c.counter_2 = displays[2];
            c.counter_3 = displays[3];
        });
    }
}
