using Engine;

namespace Content;

/// <summary>A scene with nothing in it but a root object; the app shows its clear colour.</summary>
public static class EmptyScene
{
    public static void Build()
    {
        _ = new Entity("Scene Root");
    }
}
