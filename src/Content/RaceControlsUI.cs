using System;
using System.Numerics;
using Engine;
using Ostrova;

namespace Content;

/// <summary>
/// The driving side of a race screen: the player's input component on the race director, the rev, speed and gear
/// gauge, and the on-screen controls of the touch schemes (arrow buttons, joystick, steering wheel, pedals,
/// camera and pause buttons) that the director shows only for the mobile scheme.
/// </summary>
public static class RaceControlsUI
{
    public sealed class Parts
    {
        public InputSystem input = null!;
        public RPM gauge = null!;
        public GameObject gaugePanel = null!;
        public GameObject mobileControls = null!;
        public GameObject arrowKeys = null!;
        public GameObject joystick = null!;
        public SteeringWheel steeringWheel = null!;
        public Nitro nitro = null!;
    }

    static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.72f);
    static readonly Color Key = new(1f, 1f, 1f, 0.28f);
    static readonly Color Rev = new(1f, 0.55f, 0.1f, 0.95f);
    static readonly Color NeedleRed = new(0.95f, 0.15f, 0.1f, 1f);

    static Sprite? _disc;

    /// <summary>A white disc with a soft edge, tinted by each image's colour: dials, joystick, wheel.</summary>
    static Sprite Disc
    {
        get
        {
            if (_disc != null && EngineObject.IsAlive(_disc.texture)) return _disc;
            const int n = 128;
            var tex = new Texture2D(n, n, mipChain: false) { name = "UI Disc", wrapMode = TextureWrapMode.Clamp };
            var px = new Color[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                    float a = Maths.Clamp01(n / 2f - MathF.Sqrt(dx * dx + dy * dy));
                    px[y * n + x] = new Color(1, 1, 1, a);
                }
            tex.SetPixels(px);
            tex.Apply(false);
            return _disc = Sprite.Create(tex);
        }
    }

    /// <summary>
    /// Builds everything and puts the input component on <paramref name="director"/>. The gauge goes under
    /// <paramref name="hudParent"/> (the race HUD panel) when given, else on the controls' own canvas.
    /// </summary>
    public static Parts Build(GameObject director, Transform? hudParent = null)
    {
        var p = new Parts();
        var canvasGo = new GameObject("Controls Canvas");
        canvasGo.AddComponent<Canvas>(c => c.sortingOrder = 5);
        var canvas = canvasGo.transform;

        p.gaugePanel = BuildGauge(hudParent ?? canvas, out p.gauge);
        p.mobileControls = Stretch("Mobile Controls", canvas).gameObject;
        var mobile = p.mobileControls.transform;

        p.arrowKeys = Stretch("Arrow Keys", mobile).gameObject;
        var left = MakeButton("Steer Left", p.arrowKeys.transform, new Vector2(0, 0), new Vector2(100, 110), new Vector2(130, 130), "<");
        var right = MakeButton("Steer Right", p.arrowKeys.transform, new Vector2(0, 0), new Vector2(250, 110), new Vector2(130, 130), ">");

        p.joystick = BuildJoystick(mobile);
        p.steeringWheel = BuildWheel(mobile);

        var throttle = MakeButton("Throttle", mobile, new Vector2(1, 0), new Vector2(-90, 330), new Vector2(120, 150), "GO");
        var brake = MakeButton("Brake", mobile, new Vector2(1, 0), new Vector2(-225, 330), new Vector2(120, 110), "BRAKE");
        var hand = MakeButton("Hand Brake", mobile, new Vector2(1, 0), new Vector2(-225, 460), new Vector2(120, 90), "HAND");
        var cam = MakeButton("Camera Button", mobile, new Vector2(1, 1), new Vector2(-70, -150), new Vector2(90, 60), "CAM");
        var pause = MakeButton("Pause Button", mobile, new Vector2(1, 1), new Vector2(-70, -80), new Vector2(90, 60), "II");
        var nitroButton = MakeButton("Nitro Button", mobile, new Vector2(1, 0), new Vector2(-90, 460), new Vector2(120, 90), "NOS");
        var mobileBar = Bar("Nitro Bar Mobile", nitroButton.transform, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(100, 10));
        var pcBar = Bar("Nitro Bar", hudParent ?? canvas, new Vector2(1, 0), new Vector2(-145, 280), new Vector2(200, 16));
        Label("Nitro Caption", pcBar.transform.parent!, new Vector2(0, 18), new Vector2(200, 20), 14, "NITRO");

        var input = director.AddComponent<InputSystem>(i =>
        {
            // a desktop player drives with the keyboard; the on-screen controls stay for the touch schemes
            i.autoSwitchPlatform = false;
            i.controlType = InputType.Keyboard;
            i.joystick = p.joystick;
            i.arrowKeys = p.arrowKeys;
        });
        p.input = input;

        left.onHold.AddListener(() => input.Steer(false));
        left.onRelease.AddListener(input.SteerRelease);
        right.onHold.AddListener(() => input.Steer(true));
        right.onRelease.AddListener(input.SteerRelease);
        throttle.onPress.AddListener(input.Throttle);
        throttle.onRelease.AddListener(input.ThrottleRelease);
        brake.onPress.AddListener(() => input.Brake(true));
        brake.onRelease.AddListener(() => input.Brake(false));
        hand.onPress.AddListener(() => input.Hand_Brake(true));
        hand.onRelease.AddListener(() => input.Hand_Brake(false));
        cam.onClick.AddListener(input.Switch_Camera);
        pause.onClick.AddListener(input.Pause_Game);

        // the nitro control reads the input component's nitro key, or the on-screen button
        p.nitro = director.AddComponent<Nitro>(n =>
        {
            n.PcUI = pcBar.transform.parent!.gameObject;
            n.nitroSliderPC = pcBar;
            n.mobileUI = nitroButton.gameObject;
            n.nitroSliderMobile = mobileBar;
        });
        var nitro = p.nitro;
        nitroButton.onPress.AddListener(nitro.Apply_Nitro);
        nitroButton.onRelease.AddListener(nitro.Release_Nitro);

        var race = director.GetComponent<Race_Manager>();
        if (race != null) race.mobileControls = p.mobileControls;
        director.AddComponent<RaceRunStats>();
        return p;
    }

    /// <summary>Dial with a rev ring, needle, speed and gear; the ring is both the bar and the needle's source.</summary>
    static GameObject BuildGauge(Transform parent, out RPM gauge)
    {
        var panel = Place("Gauge", parent, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(230, 230), new Vector2(1, 0));
        Centred("Dial", panel, new Vector2(230, 230)).gameObject.AddComponent<Image>(i => { i.sprite = Disc; i.color = Panel; });
        var ring = Centred("Rev Ring", panel, new Vector2(200, 200)).gameObject.AddComponent<Image>(i =>
        {
            i.type = Image.Type.Filled;
            i.fillMethod = Image.FillMethod.Radial360;
            i.fillOrigin = (int)Image.Origin360.Top;
            i.fillClockwise = true;
            i.fillAmount = 0.07f;
            i.sprite = Disc;
            i.color = Rev;
        });
        Centred("Dial Face", panel, new Vector2(164, 164)).gameObject.AddComponent<Image>(i => { i.sprite = Disc; i.color = new Color(0.08f, 0.09f, 0.11f, 1f); });
        var needle = Place("Needle", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6, 100), new Vector2(0.5f, 0f));
        needle.gameObject.AddComponent<Image>(i => i.color = NeedleRed);
        var speed = Label("Speed", panel, new Vector2(0, -38), new Vector2(150, 36), 26, "0 km");
        var gear = Label("Gear", panel, new Vector2(0, 12), new Vector2(80, 56), 44, "1");
        Label("Gear Caption", panel, new Vector2(0, 52), new Vector2(80, 22), 14, "GEAR");

        gauge = panel.gameObject.AddComponent<RPM>(r =>
        {
            r.rpmSlider = ring;
            r.radialImage = ring;
            r.targetObject = needle;
            r.speed = speed;
            r.gear = gear;
        });
        return panel.gameObject;
    }

    /// <summary>A horizontal bar on a dark back, in a holder of its own that shows and hides with it.</summary>
    static Image Bar(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var holder = Place(name, parent, anchor, pos, size, new Vector2(0.5f, 0.5f));
        holder.gameObject.AddComponent<Image>(i => { i.color = Panel; i.raycastTarget = false; });
        var fill = Centred(name + " Fill", holder, size - new Vector2(4, 4)).gameObject.AddComponent<Image>(i =>
        {
            i.type = Image.Type.Filled;
            i.fillMethod = Image.FillMethod.Horizontal;
            i.fillAmount = 1f;
            i.color = new Color(0.2f, 0.75f, 1f, 1f);
            i.raycastTarget = false;
        });
        return fill;
    }

    static GameObject BuildJoystick(Transform parent)
    {
        var bgRect = Place("Joystick", parent, new Vector2(0, 0), new Vector2(170, 170), new Vector2(220, 220), new Vector2(0.5f, 0.5f));
        var bg = bgRect.gameObject.AddComponent<Image>(i => { i.sprite = Disc; i.color = Key; });
        var knob = Centred("Joystick Knob", bgRect, new Vector2(90, 90)).gameObject.AddComponent<Image>(i => { i.sprite = Disc; i.color = new Color(1, 1, 1, 0.7f); });
        knob.raycastTarget = false;
        bgRect.gameObject.AddComponent<Joystick>(j => { j.background = bg; j.handle = knob; });
        return bgRect.gameObject;
    }

    static SteeringWheel BuildWheel(Transform parent)
    {
        var rect = Place("Steering Wheel", parent, new Vector2(0, 0), new Vector2(440, 120), new Vector2(170, 170), new Vector2(0.5f, 0.5f));
        var image = rect.gameObject.AddComponent<Image>(i => { i.sprite = Disc; i.color = Key; });
        var spoke = Centred("Wheel Spoke", rect, new Vector2(20, 150)).gameObject.AddComponent<Image>(i => i.color = new Color(1, 1, 1, 0.6f));
        spoke.raycastTarget = false;
        return rect.gameObject.AddComponent<SteeringWheel>(w => w.UI_Element = image);
    }

    static Button MakeButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string caption)
    {
        var rect = Place(name, parent, anchor, pos, size, new Vector2(0.5f, 0.5f));
        var image = rect.gameObject.AddComponent<Image>(i => i.color = Key);
        var button = rect.gameObject.AddComponent<Button>(b => b.targetGraphic = image);
        var label = Label(name + " Label", rect, Vector2.Zero, size, 26, caption);
        label.raycastTarget = false;
        return button;
    }

    static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, int fontSize, string text)
    {
        var rect = Place(name, parent, new Vector2(0.5f, 0.5f), pos, size, new Vector2(0.5f, 0.5f));
        return rect.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.fontStyle = FontStyle.Bold;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = new Color(1, 1, 1, 1);
        });
    }

    static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    static RectTransform Centred(string name, Transform parent, Vector2 size) =>
        Place(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));

    static RectTransform Stretch(string name, Transform parent)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    static RectTransform Place(string name, RectTransform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2 pivot) =>
        Place(name, parent.transform, anchor, pos, size, pivot);

    static RectTransform Centred(string name, RectTransform parent, Vector2 size) => Centred(name, parent.transform, size);

    static Text Label(string name, RectTransform parent, Vector2 pos, Vector2 size, int fontSize, string text) =>
        Label(name, parent.transform, pos, size, fontSize, text);
}
