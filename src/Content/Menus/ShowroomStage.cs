using System.Numerics;
using Content.Cars;
using Engine;

namespace Content.Menus;

/// <summary>
/// The lit stand the menus show a car on: a dark studio floor, a round stand, a key light with soft shadows, two
/// coloured rim lights and the camera (tagged "MainCamera") looking at the car from the front quarter.
/// </summary>
public static class ShowroomStage
{
    /// <summary>Where the showroom car stands, on top of the stand.</summary>
    public static readonly Vector3 CarPosition = new(0, 0.35f, 0);

    /// <summary>Builds the stage; <paramref name="cameraShift"/> moves the view sideways so the car sits beside
    /// the menu's panels. Returns the car's spawn point.</summary>
    public static Transform Build(float cameraShift)
    {
        SceneLighting.SkyTopColor = new Color(0.05f, 0.06f, 0.09f);
        SceneLighting.SkyHorizonColor = new Color(0.16f, 0.17f, 0.22f);
        SceneLighting.GroundColor = new Color(0.08f, 0.08f, 0.09f);
        SceneLighting.AmbientIntensity = 0.55f;
        SceneLighting.ShadowDistance = 30f;

        var root = new Entity("Showroom");
        var floor = new Entity("Floor", root.Transform) { Tag = "Ground" };
        floor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(300f, 2f, 300f); b.Center = new Vector3(0, -1f, 0); });
        var floorLook = new Entity("Floor surface", floor.Transform);
        floorLook.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        floorLook.AddComponent<MeshSource>(f => f.Mesh = Primitives.Get(PrimitiveShape.Plane));
        floorLook.AddComponent<MeshDrawer>(r => r.Material = CarMaterials.Lit("showroom floor", new Color(0.11f, 0.11f, 0.13f), 0f, 0.75f));

        var stand = new Entity("Stand", root.Transform);
        stand.Transform.LocalPosition = new Vector3(0, 0.175f, 0);
        stand.Transform.LocalScale = new Vector3(5.4f, 0.175f, 5.4f);
        stand.AddComponent<MeshSource>(f => f.Mesh = Primitives.Get(PrimitiveShape.Cylinder));
        stand.AddComponent<MeshDrawer>(r => r.Material = CarMaterials.Lit("showroom stand", new Color(0.5f, 0.52f, 0.56f), 0.6f, 0.6f));
        var standTop = new Entity("Stand Top", root.Transform) { Tag = "Ground" };
        standTop.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3.8f, 0.35f, 3.8f); b.Center = new Vector3(0, 0.175f, 0); });

        var sun = new Entity("Key Light", root.Transform);
        sun.Transform.Rotation = Maths.Euler(55f, -35f, 0f);
        SceneLighting.Sun = sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 1.1f;
            l.Color = new Color(1f, 0.97f, 0.92f);
            l.Shadows = LightShadows.Soft;
        });
        RimLight(root.Transform, "Rim Light Left", new Vector3(-5f, 3.2f, -3f), new Color(0.35f, 0.6f, 1f));
        RimLight(root.Transform, "Rim Light Right", new Vector3(5f, 3.2f, 3f), new Color(1f, 0.55f, 0.3f));
        RimLight(root.Transform, "Front Light", new Vector3(1.5f, 2.5f, 6f), new Color(1f, 1f, 1f));

        var spawn = new Entity("Car Spawn Point", root.Transform);
        spawn.Transform.Position = CarPosition;
        spawn.Transform.Rotation = Maths.Euler(0f, 35f, 0f);

        var camera = new Entity("Main Camera") { Tag = "MainCamera" };
        var target = CarPosition + new Vector3(0, 0.6f, 0);
        // the camera looks down -z: a shift to +x puts the car right of the middle of the screen
        camera.Transform.Position = target + new Vector3(cameraShift, 1.5f, 7.4f);
        camera.Transform.LookAt(target + new Vector3(cameraShift, 0, 0));
        camera.AddComponent<Camera>(c => { c.FieldOfView = 45f; c.Far = 200f; c.Near = 0.1f; });
        camera.AddComponent<AudioListener>();
        return spawn.Transform;
    }

    static void RimLight(Transform parent, string name, Vector3 at, Color colour)
    {
        var go = new Entity(name, parent);
        go.Transform.Position = at;
        go.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = colour; l.Intensity = 2.2f; l.Range = 12f; });
    }
}
