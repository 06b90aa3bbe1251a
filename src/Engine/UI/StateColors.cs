namespace Engine;

/// <summary>Tints of a widget's states, multiplied into its target graphic's colour.</summary>
public struct StateColors
{
    public Color Normal, Hovered, Pressed, Disabled;

    public static StateColors Default => new()
    {
        Normal = Color.White,
        Hovered = new Color(0.96f, 0.96f, 0.96f, 1f),
        Pressed = new Color(0.78f, 0.78f, 0.78f, 1f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
