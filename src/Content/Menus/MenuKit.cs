/*
 * Each builder creates entities under the parent it is given and returns the entity or component
 * the caller goes on to wire up. Canvas makes the root, Box and Fill make bare rectangles, and the
 * larger widgets are put together from those two and Text. Box, Text and Button pass through
 * RaceUI, so changes there reach the menus too. Apart from the shared colours there is no state
 * here, and values, options and listeners stay with the caller's screen.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Content.Menus;

/// <summary>
/// Builders for the menu screens' widgets, in the canvas's 1280 x 720 reference units. Text is 22 units or more so
/// it stays readable when the window is half that size.
/// </summary>
public static class MenuKit
{
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.9f);
    public static readonly Color PanelColour = new(0.08f, 0.09f, 0.13f, 0.94f);
    public static readonly Color Accent = new(1f, 0.78f, 0.1f);
    public static readonly Color Quiet = new(0.62f, 0.66f, 0.74f);
    public static readonly Color ButtonColour = new(0.22f, 0.25f, 0.32f);
    public static readonly Color Good = new(0.35f, 0.85f, 0.4f);
    public static readonly Color Bad = new(0.95f, 0.35f, 0.3f);

    /// <summary>A canvas over the whole window.</summary>
    public static Transform Canvas(string name, int drawOrder = 0)
    {
        var go = new Entity(name);
        // Positions and sizes in the other builders count in this reference resolution. The draw
        // order ranks canvases against each other: the frame-rate readout passes 100 to lie over
        // the rest.
        go.AddComponent<Canvas>(c => { c.ReferenceResolution = new Vector2(1280, 720); c.DrawOrder = drawOrder; });
        return go.Transform;
    }

    /// <summary>A centred rectangle of <paramref name="size"/> at <paramref name="position"/> from its parent's centre.</summary>
    public static Entity Box(string name, Transform parent, Vector2 size, Vector2 position) =>
        RaceUI.Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), size, position);

    /// <summary>A rectangle filling its parent.</summary>
    public static Entity Fill(string name, Transform parent)
    {
        var go = new Entity(name, parent);
        var rt = go.AddComponent<UiRect>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on the parent's opposite corners, this is the difference from the
        // parent's size, so zero means an exact fit that follows the parent.
        rt.SizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>A panel that also swallows clicks, so nothing behind it reacts.</summary>
    public static Entity Panel(string name, Transform parent, Vector2 size, Vector2 position, Color? colour = null)
    {
        var go = Box(name, parent, size, position);
        // The image keeps receiving the pointer, unlike the fills and handles below, and that is
        // what stops clicks from going through.
        go.AddComponent<Image>(i => i.Color = colour ?? PanelColour);
        return go;
    }

    /// <summary>A full-window dim layer that swallows clicks: the base of a modal panel.</summary>
    public static Entity Modal(string name, Transform parent)
    {
        var go = Fill(name, parent);
        go.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.55f));
        return go;
    }

    /// <summary>
    /// Returns the label itself so that text can be written later; Slider and Dropdown both create
    /// labels that start out empty.
    /// </summary>
    public static Label Text(string name, Transform parent, Vector2 size, Vector2 position, string text, int fontSize = 24,
        TextAlign align = TextAlign.MiddleCenter, bool bold = false, Color? colour = null) =>
        RaceUI.Label(name, parent, size, position, text, fontSize, align, bold, colour: colour);

    public static Button Button(string name, Transform parent, Vector2 size, Vector2 position, string caption, Action? onClick = null,
        Color? colour = null, int fontSize = 24)
    {
        var b = RaceUI.MakeButton(name, parent, size, position, caption, colour ?? Accent, onClick);
        var label = b.Entity.GetComponentInDescendants<Label>();
        // Font size and caption colour can only be applied after RaceUI has made the button, and
        // only if a label is found under it.
        if (label != null)
        {
            label.FontSize = fontSize;
            // A dark button gets a white caption. ButtonColour adds up to 0.79 and qualifies,
            // while Good and Bad add up to 1.6 and keep the colour RaceUI gave. Without an
            // explicit colour the button is Accent and its caption is left alone.
            if (colour != null && colour.Value.R + colour.Value.G + colour.Value.B < 1.5f) label.Color = Color.White;
        }
        return b;
    }

    /// <summary>A labelled slider: the name on the left, the track in the middle, the value text on the right.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 position, float min, float max, out Label info, bool wholeNumbers = false)
    {
        // Measured from the centre of the 500-unit row, the name covers -250 to -80, the track -75
        // to 125 and the value 170 to 250. Widening one part means moving the others.
        var row = Box(name, parent, new Vector2(500, 40), position);
        Text("Name", row.Transform, new Vector2(170, 40), new Vector2(-165, 0), name, 22, TextAlign.MiddleLeft);
        var track = Box("Track", row.Transform, new Vector2(200, 16), new Vector2(25, 0));
        track.AddComponent<Image>(i => i.Color = ButtonColour);
        var fillArea = Fill("Fill Area", track.Transform);
        var fill = Fill("Fill", fillArea.Transform);
        // Fill and handle ignore the pointer so that it reaches the track, the entity that carries
        // the Slider.
        fill.AddComponent<Image>(i => { i.Color = Accent; i.ReceivesPointer = false; });
        var handleArea = Fill("Handle Area", track.Transform);
        var handle = new Entity("Handle", handleArea.Transform);
        var hrt = handle.AddComponent<UiRect>();
        hrt.SizeDelta = new Vector2(18, 18);
        handle.AddComponent<Image>(i => { i.Color = Color.White; i.ReceivesPointer = false; });
        var slider = track.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.GetComponent<UiRect>();
            s.HandleRect = hrt;
        });
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // Nothing here links this text to the slider. It stays empty until the caller writes to
        // it, normally from a listener on the slider's value.
        info = Text("Value", row.Transform, new Vector2(80, 40), new Vector2(210, 0), "", 22, TextAlign.MiddleRight, colour: Accent);
        return slider;
    }

    /// <summary>A check box with its name.</summary>
    public static Toggle Toggle(string name, Transform parent, Vector2 position)
    {
        var row = Box(name, parent, new Vector2(270, 40), position);
        var box = Box("Box", row.Transform, new Vector2(30, 30), new Vector2(-115, 0));
        box.AddComponent<Image>(i => i.Color = ButtonColour);
        var mark = Box("Checkmark", box.Transform, new Vector2(18, 18), Vector2.Zero);
        var check = mark.AddComponent<Image>(i => { i.Color = Accent; i.ReceivesPointer = false; });
        Text("Name", row.Transform, new Vector2(220, 40), new Vector2(20, 0), name, 22, TextAlign.MiddleLeft);
        // The component sits on the small box, not on the row, so hiding the returned toggle's
        // entity leaves the name visible; the whole row is its parent.
        return box.AddComponent<Toggle>(t => t.Checkmark = check);
    }

    /// <summary>A labelled dropdown with <paramref name="options"/>.</summary>
    public static Dropdown Dropdown(string name, Transform parent, Vector2 position, IReadOnlyList<string> options,
        float width = 250, float labelWidth = 200)
    {
        var row = Box(name, parent, new Vector2(labelWidth + width + 10, 40), position);
        // The row's left edge, from which label and field are placed. With the default widths the
        // row is 460 wide and left is -230: the label covers -230 to -30 and, after a gap of 10,
        // the field covers -20 to 230.
        float left = -(labelWidth + width + 10) / 2;
        Text("Name", row.Transform, new Vector2(labelWidth, 40), new Vector2(left + labelWidth / 2, 0), name, 22, TextAlign.MiddleLeft);
        var field = Box("Field", row.Transform, new Vector2(width, 38), new Vector2(left + labelWidth + 10 + width / 2, 0));
        field.AddComponent<Image>(i => i.Color = ButtonColour);
        // Narrower than the field and shifted left, to leave the right end to the arrow.
        var caption = Text("Caption", field.Transform, new Vector2(width - 44, 38), new Vector2(-12, 0), "", 22, TextAlign.MiddleLeft);
        Text("Arrow", field.Transform, new Vector2(30, 38), new Vector2(width / 2 - 20, 0), "v", 22, colour: Accent);
        var dd = field.AddComponent<Dropdown>(d => { d.CaptionLabel = caption; d.ItemFontSize = 22; });
        // Copies the options into a new list, so the caller's own list is not handed over. A null
        // list throws here.
        dd.AddOptions(new List<string>(options));
        return dd;
    }

    /// <summary>The loading panel shown while the next scene is built.</summary>
    public static Entity LoadingPanel(Transform canvas)
    {
        var go = Modal("Loading", canvas);
        // Modal has just added the image, so it cannot be missing. Its light dimming is replaced
        // by an almost opaque colour that hides the screen behind.
        go.GetComponent<Image>()!.Color = new Color(0.02f, 0.02f, 0.04f, 0.92f);
        Text("Text", go.Transform, new Vector2(600, 80), Vector2.Zero, "Loading...", 40, bold: true, colour: Accent);
        // Starts hidden; the caller activates it before it begins to load the next scene.
        go.SetActive(false);
        return go;
    }
}
