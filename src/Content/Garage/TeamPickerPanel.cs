/*
 * Build lays out a strip at the bottom of the given rectangle: a title, a row for the team buttons
 * and a hue slider. The row and the TeamButton template are handed to a TeamPicker, while the
 * slider feeds its value to a ColorPicker on the same entity. The slider's rainbow texture is the
 * only thing shared between builds, cached in a static field.
 */
using System.Numerics;
using Engine;

namespace Content;

/// <summary>
/// The garage's team corner: a row of logo buttons (one per downloaded team; a click makes its livery the
/// player's) and a hue slider for the body colour under it. Builds the team-texture downloader first if it is not
/// alive yet, since the picker finds it at creation.
/// </summary>
public static class TeamPickerPanel
{
    public const float ButtonSize = 88;
    static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 0.82f);

    public static void Build(UiRect parent)
    {
        TeamTexturesSetup.AddTo();
        var p = parent.Transform;
        var panel = RaceUI.Rect("Team Picker", p, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(720, 190), new Vector2(0, 24));
        var title = RaceUI.Label("Team Title", panel.Transform, new Vector2(680, 30), new Vector2(0, 74), "TEAM", 22, TextAlign.MiddleCenter, bold: true);

        var row = RaceUI.Rect("Teams", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(680, ButtonSize), new Vector2(0, 14));
        // Forced expansion is off so the buttons keep their own size and sit centred with gaps of
        // 12. Six need 6 * 88 + 5 * 12 = 588 units of the row's 680; seven would need 688.
        var layout = row.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 12;
            h.ChildAlignment = TextAlign.MiddleCenter;
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = false;
        });
        panel.AddComponent<Image>(i => { i.Color = Backdrop; i.ReceivesPointer = false; });
        panel.AddComponent<TeamPicker>(t =>
        {
            t.layoutGroup = layout;
            t.teamPickerItemPrefab = TeamButton;
            t.useTextureDownloaderSingleton = true;
        });
        title.Color = new Color(1f, 0.78f, 0.1f);

        HueSlider(panel.Transform);
    }

    /// <summary>One team's button: a light square holding the logo.</summary>
    public static readonly Template TeamButton = new("Team Button", () =>
    {
        var go = new Entity("Team Button");
        go.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(ButtonSize, ButtonSize));
        go.AddComponent<Image>(i => i.Color = new Color(0.85f, 0.87f, 0.9f, 0.95f));
        go.AddComponent<Button>();
        // Ten units smaller than the button and centred, so a 5-unit rim of the light square shows
        // around the logo. The logo's image ignores the pointer, which leaves clicks to the button
        // under it.
        var logo = RaceUI.Rect("Logo", go.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(ButtonSize - 10, ButtonSize - 10), Vector2.Zero);
        var image = logo.AddComponent<Image>(i => i.ReceivesPointer = false);
        go.AddComponent<TeamPickerItem>(t => t.image = image);
        return go;
    });

    static void HueSlider(Transform parent)
    {
        var track = RaceUI.Rect("Hue Slider", parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 22), new Vector2(0, -62));
        track.AddComponent<Image>(i => i.Sprite = Sprite.Create(HueStrip()));
        var area = RaceUI.Rect("Handle Area", track.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 22), Vector2.Zero);
        var handle = RaceUI.Rect("Handle", area.Transform, new Vector2(0, 0), new Vector2(0.5f), new Vector2(12, 0), Vector2.Zero);
        // Rect placed the handle with a single anchor point. Raising the upper anchor to the top
        // stretches it over the area's full height, which is why its own height is given as 0.
        handle.GetComponent<UiRect>()!.AnchorMax = new Vector2(0, 1);
        handle.AddComponent<Image>(i => { i.Color = Color.White; i.ReceivesPointer = false; });
        var slider = track.AddComponent<Slider>(s => s.HandleRect = handle.GetComponent<UiRect>());
        var picker = track.AddComponent<ColorPicker>(c =>
        {
            c.slider = slider;
            c.initialHue = 0f;
            // Saturation and value must stay equal to those used in HueStrip, or the strip would
            // show a different colour from the one picked.
            c.saturation = 0.85f;
            c.value = 1f;
        });
        slider.ValueChanged.AddListener(picker.PickColor);
    }

    static Texture? _hueStrip;

    /// <summary>The hues from 0 to 1, left to right.</summary>
    static Texture HueStrip()
    {
        // The static field can outlive the texture, so a reference alone is not enough: a texture
        // that is no longer alive is built again.
        if (_hueStrip != null && EngineObject.IsAlive(_hueStrip)) return _hueStrip;
        var t = new Texture(256, 1, mipChain: false) { Name = "Hue strip", Wrap = TextureWrap.Clamp };
        // Dividing by 255 rather than 256 makes the last pixel reach hue 1 exactly. Pixel 0 and
        // pixel 255 are the same red, and pixel 85 is hue 1/3, green.
        for (int x = 0; x < 256; x++) t.SetPixel(x, 0, ColorPicker.FromHsv(x / 255f, 0.85f, 1f));
        t.Apply();
        return _hueStrip = t;
    }
}
