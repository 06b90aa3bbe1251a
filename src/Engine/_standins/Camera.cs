// Stand-in until the renderer's Camera lands on main.
namespace Engine;

public enum RenderingPath { Forward, Deferred }

public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 1000f;
    public Color backgroundColor;
    public RenderingPath renderingPath = RenderingPath.Forward;
    public RenderingPath actualRenderingPath => renderingPath;

    public static Camera? main
    {
        get
        {
            foreach (var go in GameObject.FindGameObjectsWithTag("MainCamera"))
            {
                var c = go.GetComponent<Camera>();
                if (c != null && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }
}
