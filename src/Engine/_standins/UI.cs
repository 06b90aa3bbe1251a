namespace Engine;

// Stand-ins until the UI lands.
public sealed class Text : Component
{
    public string text = "";
}
