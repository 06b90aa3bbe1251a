using System;
using Engine;

/// <summary>The hue slider of the garage: every pick sets the player's body colour and is announced.</summary>
public class ColorPicker : Script
{
    /// <summary>Raised with the colour on every pick.</summary>
    public static event Action<Color>? OnColorPicked;

    public Slider? slider;
    public bool randomColor;
    public float initialHue;
    public float saturation = 1f;
    public float value = 1f;

    protected override void WhenEnabled()
    {
        float hue = randomColor ? GameRandom.Range(0f, 1f) : initialHue;
        PickColor(hue);
        slider?.SetValueWithoutNotify(hue);
    }

    public void PickColor(float hue)
    {
        var colour = FromHsv(hue, saturation, value);
        PlayerCustomSettings.CurrentColor = colour;
        OnColorPicked?.Invoke(colour);
    }

    /// <summary>The hexcone model: hue 0 and 1 are red; saturation 0 is grey.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = Math.Clamp(float.IsNaN(h) ? 0 : h, 0f, 1f);
        s = Math.Clamp(float.IsNaN(s) ? 0 : s, 0f, 1f);
        v = Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f);
        float sector = h * 6f;
        int i = (int)MathF.Floor(sector) % 6;
        float f = sector - MathF.Floor(sector);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
