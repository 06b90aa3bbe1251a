using System;
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>A 1920x1080 window with a canvas authored for 1280x720 (scale 1.5), driven on a manual clock.</summary>
public abstract class UITest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected const float Scale = 1.5f;
    readonly int _w = Screen.width, _h = Screen.height;
    protected readonly Canvas canvas;

    protected UITest()
    {
        World.Reset();
        Screen.width = 1920;
        Screen.height = 1080;
        canvas = new GameObject("Canvas").AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1280, 720));
    }

    public virtual void Dispose()
    {
        World.Reset();
        Screen.width = _w;
        Screen.height = _h;
    }

    /// <summary>A UI object under <paramref name="parent"/> (the canvas by default), sizes in canvas units.</summary>
    protected GameObject Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    protected GameObject Centered(string name, Vector2 size, Vector2 position = default, Transform? parent = null) =>
        Rect(name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position, parent);

    protected Button MakeButton(string name, GameObject at)
    {
        at.AddComponent<Image>();
        return at.AddComponent<Button>();
    }

    protected static void Frame() => World.Tick(Dt);

    protected static void Press(Vector2 screen) { Engine.Input.QueueMouse(screen, 0, true); Frame(); }
    protected static void MoveTo(Vector2 screen) { Engine.Input.QueueMouse(screen); Frame(); }
    protected static void Release(Vector2 screen) { Engine.Input.QueueMouse(screen, 0, false); Frame(); }

    /// <summary>Press and release in one frame, as a quick click arrives.</summary>
    protected static void Click(Vector2 screen)
    {
        Engine.Input.QueueMouse(screen, 0, true);
        Engine.Input.QueueMouse(screen, 0, false);
        Frame();
    }

    /// <summary>Canvas units to window pixels for a point given from the canvas's bottom-left.</summary>
    protected static Vector2 Px(float x, float y) => new(x * Scale, y * Scale);
}
