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
        public Entity gaugePanel = null!;
        public Entity mobileControls = null!;
        public Entity arrowKeys = null!;
        public Entity joystick = null!;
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
            if (_disc != null && EngineObject.IsAlive(_disc.Texture)) return _disc;
            const int n = 128;
            var tex = new Texture(n, n, mipChain: false) { Name = "UI Disc", Wrap = TextureWrap.Clamp };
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
    public static Parts Build(Entity director, Transform? hudParent = null)
    {
        var p = new Parts();
        var canvasGo = new Entity("Controls Canvas");
        canvasGo.AddComponent<Canvas>(c => c.DrawOrder = 5);
        var canvas = canvasGo.Transform;

        p.gaugePanel = BuildGauge(hudParent ?? canvas, out p.gauge);
        p.mobileControls = Stretch("Mobile Controls", canvas).Entity;
        var mobile = p.mobileControls.Transform;

        p.arrowKeys = Stretch("Arrow Keys", mobile).Entity;
        var left = MakeButton("Steer Left", p.arrowKeys.Transform, new Vector2(0, 0), new Vector2(100, 110), new Vector2(130, 130), "<");
        var right = MakeButton("Steer Right", p.arrowKeys.Transform, new Vector2(0, 0), new Vector2(250, 110), new Vector2(130, 130), ">");

        p.joystick = BuildJoystick(mobile);
        p.steeringWheel = BuildWheel(mobile);

        var throttle = MakeButton("Throttle", mobile, new Vector2(1, 0), new Vector2(-90, 330), new Vector2(120, 150), "GO");
        var brake = MakeButton("Brake", mobile, new Vector2(1, 0), new Vector2(-225, 330), new Vector2(120, 110), "BRAKE");
        var hand = MakeButton("Hand Brake", mobile, new Vector2(1, 0), new Vector2(-225, 460), new Vector2(120, 90), "HAND");
        var cam = MakeButton("Camera Button", mobile, new Vector2(1, 1), new Vector2(-70, -150), new Vector2(90, 60), "CAM");
        var pause = MakeButton("Pause Button", mobile, new Vector2(1, 1), new Vector2(-70, -80), new Vector2(90, 60), "II");
        var nitroButton = MakeButton("Nitro Button", mobile, new Vector2(1, 0), new Vector2(-90, 460), new Vector2(120, 90), "NOS");
        var mobileBar = Bar("Nitro Bar Mobile", nitroButton.Transform, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(100, 10));
        var pcBar = Bar("Nitro Bar", hudParent ?? canvas, new Vector2(1, 0), new Vector2(-145, 280), new Vector2(200, 16));
        Label("Nitro Caption", pcBar.Transform.Parent!, new Vector2(0, 18), new Vector2(200, 20), 14, "NITRO");

        var input = director.AddComponent<InputSystem>(i =>
        {
            // a desktop player drives with the keyboard; the on-screen controls stay for the touch schemes
            i.autoSwitchPlatform = false;
            i.controlType = InputType.Keyboard;
            i.joystick = p.joystick;
            i.arrowKeys = p.arrowKeys;
        });
        p.input = input;

        left.Held.AddListener(() => input.Steer(false));
        left.Released.AddListener(input.SteerRelease);
        right.Held.AddListener(() => input.Steer(true));
        right.Released.AddListener(input.SteerRelease);
        throttle.Pressed.AddListener(input.Throttle);
        throttle.Released.AddListener(input.ThrottleRelease);
        brake.Pressed.AddListener(() => input.Brake(true));
        brake.Released.AddListener(() => input.Brake(false));
        hand.Pressed.AddListener(() => input.Hand_Brake(true));
        hand.Released.AddListener(() => input.Hand_Brake(false));
        cam.Clicked.AddListener(input.Switch_Camera);
        pause.Clicked.AddListener(input.Pause_Game);

        // the nitro control reads the input component's nitro key, or the on-screen button
        p.nitro = director.AddComponent<Nitro>(n =>
        {
            n.PcUI = pcBar.Transform.Parent!.Entity;
            n.nitroSliderPC = pcBar;
            n.mobileUI = nitroButton.Entity;
            n.nitroSliderMobile = mobileBar;
        });
        var nitro = p.nitro;
        nitroButton.Pressed.AddListener(nitro.Apply_Nitro);
        nitroButton.Released.AddListener(nitro.Release_Nitro);

        var race = director.GetComponent<Race_Manager>();
        if (race != null) race.mobileControls = p.mobileControls;
        director.AddComponent<RaceRunStats>();
        return p;
    }

    /// <summary>Dial with a rev ring, needle, speed and gear; the ring is both the bar and the needle's source.</summary>
    static Entity BuildGauge(Transform parent, out RPM gauge)
    {
        var panel = Place("Gauge", parent, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(230, 230), new Vector2(1, 0));
        Centred("Dial", panel, new Vector2(230, 230)).Entity.AddComponent<Image>(i => { i.Sprite = Disc; i.Color = Panel; });
        var ring = Centred("Rev Ring", panel, new Vector2(200, 200)).Entity.AddComponent<Image>(i =>
        {
            i.Mode = Image.ImageMode.Filled;
            i.Fill = Image.FillShape.Radial360;
            i.FillOrigin = (int)Image.Origin360.Top;
            i.FillClockwise = true;
            i.FillAmount = 0.07f;
            i.Sprite = Disc;
            i.Color = Rev;
        });
        Centred("Dial Face", panel, new Vector2(164, 164)).Entity.AddComponent<Image>(i => { i.Sprite = Disc; i.Color = new Color(0.08f, 0.09f, 0.11f, 1f); });
        var needle = Place("Needle", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6, 100), new Vector2(0.5f, 0f));
        needle.Entity.AddComponent<Image>(i => i.Color = NeedleRed);
        var speed = Label("Speed", panel, new Vector2(0, -38), new Vector2(150, 36), 26, "0 km");
        var gear = Label("Gear", panel, new Vector2(0, 12), new Vector2(80, 56), 44, "1");
        Label("Gear Caption", panel, new Vector2(0, 52), new Vector2(80, 22), 14, "GEAR");

        gauge = panel.Entity.AddComponent<RPM>(r =>
        {
            r.rpmSlider = ring;
            r.radialImage = ring;
            r.targetObject = needle;
            r.speed = speed;
            r.gear = gear;
        });
        return panel.Entity;
    }

    /// <summary>A horizontal bar on a dark back, in a holder of its own that shows and hides with it.</summary>
    static Image Bar(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var holder = Place(name, parent, anchor, pos, size, new Vector2(0.5f, 0.5f));
        holder.Entity.AddComponent<Image>(i => { i.Color = Panel; i.ReceivesPointer = false; });
        var fill = Centred(name + " Fill", holder, size - new Vector2(4, 4)).Entity.AddComponent<Image>(i =>
        {
            i.Mode = Image.ImageMode.Filled;
            i.Fill = Image.FillShape.Horizontal;
            i.FillAmount = 1f;
            i.Color = new Color(0.2f, 0.75f, 1f, 1f);
            i.ReceivesPointer = false;
        });
        return fill;
    }

    static Entity BuildJoystick(Transform parent)
    {
        var bgRect = Place("Joystick", parent, new Vector2(0, 0), new Vector2(170, 170), new Vector2(220, 220), new Vector2(0.5f, 0.5f));
        var bg = bgRect.Entity.AddComponent<Image>(i => { i.Sprite = Disc; i.Color = Key; });
        var knob = Centred("Joystick Knob", bgRect, new Vector2(90, 90)).Entity.AddComponent<Image>(i => { i.Sprite = Disc; i.Color = new Color(1, 1, 1, 0.7f); });
        knob.ReceivesPointer = false;
        bgRect.Entity.AddComponent<Joystick>(j => { j.background = bg; j.handle = knob; });
        return bgRect.Entity;
    }

    static SteeringWheel BuildWheel(Transform parent)
    {
        var rect = Place("Steering Wheel", parent, new Vector2(0, 0), new Vector2(440, 120), new Vector2(170, 170), new Vector2(0.5f, 0.5f));
        var image = rect.Entity.AddComponent<Image>(i => { i.Sprite = Disc; i.Color = Key; });
        var spoke = Centred("Wheel Spoke", rect, new Vector2(20, 150)).Entity.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.6f));
        spoke.ReceivesPointer = false;
        return rect.Entity.AddComponent<SteeringWheel>(w => w.UI_Element = image);
    }

    static Button MakeButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string caption)
    {
        var rect = Place(name, parent, anchor, pos, size, new Vector2(0.5f, 0.5f));
        var image = rect.Entity.AddComponent<Image>(i => i.Color = Key);
        var button = rect.Entity.AddComponent<Button>(b => b.TargetVisual = image);
        var label = Label(name + " Label", rect, Vector2.Zero, size, 26, caption);
        label.ReceivesPointer = false;
        return button;
    }

    static Label Label(string name, Transform parent, Vector2 pos, Vector2 size, int fontSize, string text)
    {
        var rect = Place(name, parent, new Vector2(0.5f, 0.5f), pos, size, new Vector2(0.5f, 0.5f));
        return rect.Entity.AddComponent<Label>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.FontStyle = FontStyle.Bold;
            t.Alignment = TextAlign.MiddleCenter;
            t.Color = new Color(1, 1, 1, 1);
        });
    }

    static UiRect Place(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var rt = new Entity(name, parent).AddComponent<UiRect>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    static UiRect Centred(string name, Transform parent, Vector2 size) =>
        Place(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));

    static UiRect Stretch(string name, Transform parent)
    {
        var rt = new Entity(name, parent).AddComponent<UiRect>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    static UiRect Place(string name, UiRect parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2 pivot) =>
        Place(name, parent.Transform, anchor, pos, size, pivot);

    static UiRect Centred(string name, UiRect parent, Vector2 size) => Centred(name, parent.Transform, size);

    static Label Label(string name, UiRect parent, Vector2 pos, Vector2 size, int fontSize, string text) =>
        Label(name, parent.Transform, pos, size, fontSize, text);
}
