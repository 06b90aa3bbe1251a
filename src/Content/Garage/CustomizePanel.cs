/*
 * Build covers the given rectangle with a panel, puts the selector scripts on that panel's entity,
 * then fills eight equal rows. Seven rows hold buttons, made by Swatches or Choices, and a click
 * hands the button's index to one script's method; the last row holds a slider that the suspension
 * script reads for itself. Index order is therefore the contract between the colour and caption
 * tables here and the scripts. Rectangles come from Stretch, which anchors them as fractions of
 * their parent, so the layout follows the size of the area passed in. Nothing is kept between
 * calls.
 */
using System;
using System.Numerics;
using Content.Cars;
using Engine;
using Ostrova;

namespace Content.Garage;

/// <summary>
/// The garage's paint and parts selectors: a row each for the body colour, the stripe colour, the underglow, the
/// rims, roof, spoiler and bonnet, and the ride-height slider. The selector scripts sit on the panel's own object.
/// Everything is laid out by anchors inside the given rectangle, so it fits whatever size the garage gives it.
/// </summary>
public static class CustomizePanel
{
    public const string Name = "Customize Panel";

    static readonly Color Back = new(0.05f, 0.06f, 0.08f, 0.78f);
    static readonly Color ButtonColor = new(0.22f, 0.24f, 0.28f, 0.95f);
    static readonly Color Caption = new(0.85f, 0.88f, 0.92f, 1f);
    const int FontSize = 20;

    /// <summary>
    /// In these four tables the position of a caption is the number its button passes on: clicking
    /// "DISC" calls Select_Ring(2). Reordering entries changes which part a button picks, and
    /// adding one adds a button.
    /// </summary>
    static readonly string[] Rims = { "SPORT", "MESH", "DISC" };
    static readonly string[] Roofs = { "STOCK", "RACK", "LIGHTS" };
    static readonly string[] Spoilers = { "STOCK", "LIP", "WING" };
    static readonly string[] Bonnets = { "STOCK", "SCOOP", "VENTS" };
    /// <summary>
    /// Must match the Row calls in Build, which use indices 0 to 7. A row at index 8 would get a
    /// bottom anchor of 1 - 9/8 = -0.125 and hang below the panel.
    /// </summary>
    const int Rows = 8;

    public static void Build(UiRect parent)
    {
        var panel = Stretch(Name, parent.Transform, Vector2.Zero, Vector2.One);
        panel.Entity.AddComponent<Image>(i => i.Color = Back);
        var go = panel.Entity;

        // The scripts come before the rows because the rows bind the scripts' methods as click
        // handlers.
        var paint = go.AddComponent<Select_CarColor>();
        // The picker gets the same array that colours the stripe buttons, so an index means the
        // same colour on both sides.
        var stripe = go.AddComponent<Ostrova.ColorPicker>(p => p.Colors = GarageColors.Stripes);
        var neon = go.AddComponent<Car_Neon>();
        var rims = go.AddComponent<Car_Ring>();
        var roof = go.AddComponent<Car_Roof>();
        var spoiler = go.AddComponent<Car_Spoiler>();
        var item = go.AddComponent<Custume_Item>();

        // One entry longer than BodyPaints, in the layout of GarageColors.BodyTable: entry 0
        // stands for the car's own paint. No car is passed in here, so that swatch is a neutral
        // grey captioned "STOCK", and body paint 0 (red) becomes button 1.
        var paints = new Color[GarageColors.BodyPaints.Length + 1];
        paints[0] = new Color(0.5f, 0.5f, 0.52f);
        for (int i = 0; i < GarageColors.BodyPaints.Length; i++) paints[i + 1] = GarageColors.BodyPaints[i];
        Swatches(Row(panel, 0, "PAINT"), "Paint", paints, "STOCK", paint.Select_Color);
        Swatches(Row(panel, 1, "STRIPE"), "Stripe", GarageColors.Stripes, null, stripe.SetColor);
        // the glow's colours are brighter than a screen shows; the buttons show their hue
        var glows = Array.ConvertAll(GarageColors.Neons, c => Hue(c));
        Swatches(Row(panel, 2, "NEON"), "Neon", glows, "OFF", neon.Select_Neon);
        Choices(Row(panel, 3, "RIMS"), "Rims", Rims, rims.Select_Ring);
        Choices(Row(panel, 4, "ROOF"), "Roof", Roofs, roof.Select_Roof);
        Choices(Row(panel, 5, "SPOILER"), "Spoiler", Spoilers, spoiler.Select_Spoiler);
        Choices(Row(panel, 6, "BONNET"), "Bonnet", Bonnets, item.Select_Item);

        // The slider has to exist before the suspension script, whose setup stores it. The
        // listener goes on last, after RideSlider has set the starting value, so building the
        // panel does not call Set_Suspension through it. The listener drops the new value because
        // the script holds the slider.
        var slider = RideSlider(Row(panel, 7, "RIDE HEIGHT"));
        var suspension = go.AddComponent<Car_Suspension>(s => s.suspensionDistance = slider);
        slider.ValueChanged.AddListener(_ => suspension.Set_Suspension());
    }

    /// <summary>
    /// Divides by the largest channel, which brings that channel to 1 and keeps the proportions:
    /// (0.2, 0.5, 3) becomes about (0.07, 0.17, 1). The "off" entry has no channel above zero, so
    /// it gets a dark grey instead of a division by zero.
    /// </summary>
    static Color Hue(Color c)
    {
        float m = MathF.Max(c.R, MathF.Max(c.G, c.B));
        return m <= 0 ? new Color(0.12f, 0.12f, 0.14f) : new Color(c.R / m, c.G / m, c.B / m);
    }

    /// <summary>Row <paramref name="index"/> from the top: its caption on the left, the returned area on the right.</summary>
    static UiRect Row(UiRect panel, int index, string caption)
    {
        // Anchors count up from the bottom, hence the subtraction from 1: row 0 spans 0.875 to 1
        // and row 7 spans 0 to 0.125. The casts to float matter, as integer division would drop
        // the fraction.
        float top = 1f - index / (float)Rows, bottom = 1f - (index + 1) / (float)Rows;
        var row = Stretch(caption + " Row", panel.Transform, new Vector2(0, bottom), new Vector2(1, top));
        var label = Stretch(caption + " Caption", row.Transform, new Vector2(0.03f, 0), new Vector2(0.3f, 1));
        label.Entity.AddComponent<Label>(l =>
        {
            l.Text = caption;
            l.FontSize = FontSize;
            l.FontStyle = FontStyle.Bold;
            l.Alignment = TextAlign.MiddleLeft;
            l.Color = Caption;
            l.ReceivesPointer = false;
        });
        return Stretch(caption + " Choices", row.Transform, new Vector2(0.31f, 0.16f), new Vector2(0.98f, 0.84f));
    }

    /// <summary>
    /// Makes one button per colour. With ten paints and a caption there are 11 places: swatch 0
    /// takes places 0 and 1, swatch 1 starts at place 2 and swatch 9 fills place 10. With a null
    /// caption, as in the stripe row, swatch and place numbers are equal.
    /// </summary>
    static void Swatches(UiRect area, string name, Color[] colors, string? firstText, Action<int> pick)
    {
        // a captioned first swatch takes two places, so its caption fits
        int places = colors.Length + (firstText != null ? 1 : 0);
        for (int i = 0; i < colors.Length; i++)
        {
            // A copy per pass is needed: the handlers run later and would share the loop variable,
            // so without it each button would pass the final count.
            int id = i;
            int from = i == 0 || firstText == null ? i : i + 1;
            int span = i == 0 && firstText != null ? 2 : 1;
            var cell = Cell(area, name + " " + i, from, span, places);
            var image = cell.Entity.AddComponent<Image>(im => im.Color = colors[id]);
            var button = cell.Entity.AddComponent<Button>(b => b.TargetVisual = image);
            button.Clicked.AddListener(() => pick(id));
            if (i == 0 && firstText != null) Text(cell, firstText, FontSize - 6);
        }
    }

    static void Choices(UiRect area, string name, string[] captions, Action<int> pick)
    {
        for (int i = 0; i < captions.Length; i++)
        {
            int id = i;
            var cell = Cell(area, name + " " + captions[i], i, 1, captions.Length);
            var image = cell.Entity.AddComponent<Image>(im => im.Color = ButtonColor);
            var button = cell.Entity.AddComponent<Button>(b => b.TargetVisual = image);
            button.Clicked.AddListener(() => pick(id));
            Text(cell, captions[i], FontSize - 2);
        }
    }

    /// <summary>
    /// Covers places from to from + span - 1 out of the given number of equal places. The offsets
    /// pull both sides in by 2 units, so neighbours stand 4 units apart.
    /// </summary>
    static UiRect Cell(UiRect area, string name, int from, int span, int places)
    {
        float w = 1f / places;
        var cell = Stretch(name, area.Transform, new Vector2(from * w, 0), new Vector2((from + span) * w, 1));
        // a small gap between neighbours
        cell.OffsetMin = new Vector2(2, 0);
        cell.OffsetMax = new Vector2(-2, 0);
        return cell;
    }

    static void Text(UiRect cell, string text, int size)
    {
        var rect = Stretch(text + " Label", cell.Transform, Vector2.Zero, Vector2.One);
        rect.Entity.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.FontStyle = FontStyle.Bold;
            l.Alignment = TextAlign.MiddleCenter;
            l.Overflow = TextOverflow.Overflow;
            l.Color = Color.White;
            // The caption covers its whole cell, so it must let the pointer through to the button
            // beneath.
            l.ReceivesPointer = false;
        });
    }

    static Slider RideSlider(UiRect area)
    {
        var track = Stretch("Ride Height Slider", area.Transform, new Vector2(0, 0.3f), new Vector2(1, 0.7f));
        track.Entity.AddComponent<Image>(i => i.Color = ButtonColor);
        var fillArea = Stretch("Fill Area", track.Transform, Vector2.Zero, Vector2.One);
        var fill = Stretch("Fill", fillArea.Transform, Vector2.Zero, Vector2.One);
        fill.Entity.AddComponent<Image>(i => { i.Color = new Color(0.2f, 0.75f, 1f, 1f); i.ReceivesPointer = false; });
        var handleArea = Stretch("Handle Area", track.Transform, Vector2.Zero, Vector2.One);
        var handle = Stretch("Handle", handleArea.Transform, Vector2.Zero, Vector2.One);
        // Lets the handle reach 9 units to each side of its anchors and 10 above and below, so it
        // stands out from the track.
        handle.OffsetMin = new Vector2(-9, -10);
        handle.OffsetMax = new Vector2(9, 10);
        handle.Entity.AddComponent<Image>(i => { i.Color = Color.White; i.ReceivesPointer = false; });
        return track.Entity.AddComponent<Slider>(s =>
        {
            // The range is in metres from the factory height, so the starting value of 0 lies a
            // third of the way along: 0.04 / 0.12.
            s.MinValue = GarageColors.LowestRide;
            s.MaxValue = GarageColors.HighestRide;
            s.FillRect = fill;
            s.HandleRect = handle;
            s.Value = 0f;
        });
    }

    /// <summary>
    /// Anchors are fractions of the parent, and zero offsets put the edges exactly on them. Callers
    /// wanting a margin or an overhang change the offsets afterwards, as Cell and RideSlider do.
    /// </summary>
    static UiRect Stretch(string name, Transform parent, Vector2 min, Vector2 max)
    {
        var rt = new Entity(name, parent).AddComponent<UiRect>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }
}
