namespace Engine;

// Stand-ins until the renderer lands.
public sealed class MeshRenderer : Component
{
    public bool enabled = true;
}
