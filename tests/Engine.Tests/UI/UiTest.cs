using System;
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>A 1920x1080 window with a canvas authored for 1280x720 (scale 1.5), driven on a manual clock.</summary>
public abstract class UiTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected const float Scale = 1.5f;
    readonly int _w = Display.Width, _h = Display.Height;
    protected readonly Canvas canvas;

    protected UiTest()
    {
        World.Reset();
        Display.Width = 1920;
        Display.Height = 1080;
        canvas = new Entity("Canvas").AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));
    }

    public virtual void Dispose()
    {
        World.Reset();
        Display.Width = _w;
        Display.Height = _h;
    }

    /// <summary>Declares an error this test causes on purpose: any other logged error fails the test, and so
    /// does this one never coming.</summary>
    protected static void ExpectError(string containing) => TestSupport.LoggedErrors.Expect(containing);

    /// <summary>A UI object under <paramref name="parent"/> (the canvas by default), sizes in canvas units.</summary>
    protected Entity Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position, Transform? parent = null)
    {
        var go = new Entity(name);
        go.Transform.SetParent(parent ?? canvas.Transform, false);
        var rt = go.AddComponent<UiRect>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    protected Entity Centered(string name, Vector2 size, Vector2 position = default, Transform? parent = null) =>
        Rect(name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position, parent);

    protected Button MakeButton(string name, Entity at)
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
