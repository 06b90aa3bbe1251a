using System.Numerics;
using Engine;
using Ostrova;

namespace Content.Menus;

/// <summary>The frame-rate readout in the top right corner, on a canvas of its own over everything else.</summary>
public static class FpsReadout
{
    public static FPSCounter Build()
    {
        var canvas = MenuKit.Canvas("FPS Canvas", drawOrder: 100);
        var one = new Vector2(1, 1);
        var panel = RaceUI.Rect("FPS Panel", canvas, one, one, new Vector2(120, 36), new Vector2(-12, -12));
        panel.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0.55f); i.ReceivesPointer = false; });
        var text = MenuKit.Text("FPS Text", panel.Transform, new Vector2(110, 36), Vector2.Zero, "", 22, bold: true, colour: MenuKit.Good);
        return canvas.Entity.AddComponent<FPSCounter>(f => { f.text = text; f.panel = panel; });
    }
}
