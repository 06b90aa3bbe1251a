/*
 * Build creates the scene from nothing in one pass: sun and ambient light, floor, stand, car,
 * camera, and last a canvas whose right side goes to CustomizePanel. GameContent registers it
 * under SceneName and adds the frame-rate readout after it. The panel receives only its rectangle,
 * not the spawned car.
 */
using System;
using System.Numerics;
using Content.Cars;
using Engine;

namespace Content.Garage;

/// <summary>
/// A small showroom for the paint and parts selectors: the stored car ("CarID", car 0 when it names no car) on a
/// lit stand, a camera and the selectors on the right of the screen. Its name holds "Garage", so the car idles as
/// a showroom car.
/// </summary>
public static class GaragePartsScene
{
    public const string SceneName = "GarageParts";

    public static void Build()
    {
        var sunGo = new Entity("Sun");
        sunGo.Transform.Rotation = Maths.Euler(55f, -40f, 0f);
        SceneLighting.Sun = sunGo.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.1f; l.Shadows = LightShadows.Soft; l.Color = new Color(1f, 0.97f, 0.92f); });
        SceneLighting.ShadowDistance = 30f;
        SceneLighting.AmbientIntensity = 0.6f;

        var floor = new Entity("Showroom Floor") { Tag = "Ground" };
        // The box is 2 high and centred at -1, so its top lies at y = 0. The visible surface is a
        // child entity, so its scale does not stretch this collider.
        floor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(60f, 2f, 60f); b.Center = new Vector3(0, -1f, 0); });
        var floorLook = new Entity("Floor surface", floor.Transform);
        floorLook.Transform.LocalScale = new Vector3(6f, 1f, 6f);
        floorLook.AddComponent<MeshSource>(f => f.Mesh = Primitives.Get(PrimitiveShape.Plane));
        floorLook.AddComponent<MeshDrawer>(r => r.Material = CarMaterials.Lit("showroom floor", new Color(0.16f, 0.17f, 0.19f), 0f, 0.6f));

        var stand = new Entity("Stand");
        stand.Transform.Position = new Vector3(0, 0.05f, 0);
        // Centred at y = 0.05 and 0.1 high, the box ends at y = 0.1; the car is spawned at 0.12,
        // just above it.
        stand.AddComponent<BoxCollider>(b => b.Size = new Vector3(5.6f, 0.1f, 5.6f));
        var standLook = new Entity("Stand surface", stand.Transform);
        standLook.Transform.LocalScale = new Vector3(6.4f, 0.05f, 6.4f);
        standLook.AddComponent<MeshSource>(f => f.Mesh = Primitives.Get(PrimitiveShape.Cylinder));
        standLook.AddComponent<MeshDrawer>(r => r.Material = CarMaterials.Lit("showroom stand", new Color(0.5f, 0.52f, 0.55f), 0.6f, 0.7f));

        int index = Prefs.GetInt("CarID");
        // The stored number may be negative or past the end of the table; either way car 0 is
        // shown, and the stored number is left as it was.
        if (index < 0 || index >= CarTemplates.Player.Length) index = 0;
        CarTemplates.Player[index].Spawn(new Vector3(0, 0.12f, 0), Maths.Euler(0f, 35f, 0f));

        var camera = new Entity("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(-1.2f, 2.3f, 6.6f);
        // Aims 1.7 units to the side of the car, which stands at x = 0, so the car is not in the
        // middle of a view partly covered by the selectors.
        camera.Transform.LookAt(new Vector3(-1.7f, 0.5f, 0f));
        camera.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.Clear = CameraClear.Sky; });

        var canvasGo = new Entity("Garage Canvas");
        canvasGo.AddComponent<Canvas>();
        var area = new Entity("Parts Area", canvasGo.Transform).AddComponent<UiRect>();
        area.AnchorMin = new Vector2(0.62f, 0.06f);
        area.AnchorMax = new Vector2(0.98f, 0.94f);
        area.OffsetMin = Vector2.Zero;
        area.OffsetMax = Vector2.Zero;
        CustomizePanel.Build(area);
    }
}
