using System;
using System.Numerics;
using Content.Tracks;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The circuits' surfaces as the race cameras see them: the road never shows the grass, the grass never
/// ends in front of the sky.</summary>
[Collection("GL")]
public class TrackRenderTests
{
    public static readonly TheoryData<int> Circuits = new() { 0, 1, 2, 3 };

    static Material Flat(Color c) => new(Shader.Find("Flat/Color")!) { Color = c };

    static void Paint(string name, Material m)
    {
        var go = Scene.FindNamed(name);
        if (go == null) return;
        foreach (var d in go.GetComponentsInDescendants<MeshDrawer>()) d.Material = m;
    }

    static Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new Entity("Camera");
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt, Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        // the race cameras' planes: what decides whether close surfaces flicker into one another far away
        cam.FieldOfView = 50;
        cam.Near = 0.2f;
        cam.Far = 2000;
        cam.Clear = CameraClear.Color;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    static bool Green(Rgba8 c) => c.G > c.R + 60 && c.G > c.B + 60;
    static bool Magenta(Rgba8 c) => c.R > 120 && c.B > 120 && c.G < 60;

    /// <summary>
    /// From the overview camera's height, circling the circuit: every pixel where the road alone would be drawn
    /// shows the road (or paint on it) in the whole circuit, and never the grass or the verges, near or far.
    /// </summary>
    [Theory]
    [MemberData(nameof(Circuits))]
    public void From_the_overview_height_no_pixel_of_the_road_shows_the_grass(int circuit)
    {
        using var gl = new GlContext(320, 180);
        var design = Content.Tracks.Circuits.All[circuit];
        var path = TrackBuilder.Build(design, new Entity("Track").Transform);
        Paint("Road", Flat(new Color(1, 0, 1)));
        foreach (var ground in new[] { "Grass", "Verges", "Embankments" }) Paint(ground, Flat(new Color(0, 1, 0)));
        // the cars' and the scenery's places aside, what lies over the road is its paint and the bridges' railings
        Paint("Barriers", Flat(new Color(0.5f, 0.5f, 0.5f)));

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < path.Count; i++)
        {
            min = Vector3.Min(min, path.Point(i));
            max = Vector3.Max(max, path.Point(i));
        }
        var centre = (min + max) / 2;
        float r = MathF.Max(20, MathF.Max(max.X - min.X, max.Z - min.Z) / 2);
        var cam = MakeCamera(Vector3.Zero, Vector3.One);
        int roadPixels = 0;
        foreach (float angle in new[] { 0f, 90f, 180f, 270f })
        {
            var offset = Vector3.Transform(new Vector3(r * 0.8f, r * 0.55f, -r * 0.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180));
            cam.Transform.Position = centre + offset;
            cam.Transform.LookAt(centre, Vector3.UnitY);

            // where the road is, drawn on its own
            var everything = Scene.FindNamed("Surfaces")!.Transform;
            var road = Scene.FindNamed("Road")!;
            foreach (var t in everything.Children) t.Entity.SetActive(t.Entity == road);
            var alone = gl.Frame();
            foreach (var t in everything.Children) t.Entity.SetActive(true);
            var all = gl.Frame();

            for (int y = 1; y < alone.height - 1; y++)
                for (int x = 1; x < alone.width - 1; x++)
                {
                    // inside the road's outline, away from the pixels its edge shares with the verge
                    if (!(Magenta(alone[x, y]) && Magenta(alone[x - 1, y]) && Magenta(alone[x + 1, y]) && Magenta(alone[x, y - 1]) && Magenta(alone[x, y + 1])))
                        continue;
                    roadPixels++;
                    Assert.False(Green(all[x, y]), $"the grass shows through the road at ({x}, {y}) seen from {angle} degrees: {all[x, y]}");
                }
        }
        Assert.True(roadPixels > 2000, $"the road covers only {roadPixels} pixels: the camera misses the circuit");
    }

    /// <summary>From a car on the grid, looking all round at the horizon: the ground and the hills meet the sky with
    /// nothing of the background between them.</summary>
    [Theory]
    [MemberData(nameof(Circuits))]
    public void From_the_grid_the_ground_reaches_the_horizon_all_round(int circuit)
    {
        using var gl = new GlContext(320, 180);
        var design = Content.Tracks.Circuits.All[circuit];
        var path = TrackBuilder.Build(design, new Entity("Track").Transform);
        var eye = path.PointAt(design.startLine - 20) + new Vector3(0, 2.5f, 0);
        var cam = MakeCamera(eye, eye + Vector3.UnitZ);
        foreach (float angle in new[] { 0f, 60f, 120f, 180f, 240f, 300f })
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180));
            cam.Transform.LookAt(eye + dir, Vector3.UnitY);
            var img = gl.Frame();
            // the bottom half of the view looks down at the ground (and the hills above it) everywhere
            for (int y = 0; y <= img.height / 2; y++)
                for (int x = 0; x < img.width; x++)
                {
                    var c = img[x, y];
                    Assert.False(c.R < 3 && c.G < 3 && c.B < 3, $"the background shows at ({x}, {y}) looking {angle} degrees round: {c}");
                }
        }
    }
}
