using System;
using System.Numerics;
using Content.Cars;
using Engine;

namespace Content;

/// <summary>
/// A showroom to try the team picker in: one car on a turntable floor under a sun, wearing the player's livery and
/// colour on its paint and a team decal on its roof, with the team picker and hue slider below.
/// </summary>
public static class TeamPickerScene
{
    public const string SceneName = "TeamPickerTest";

    public static void Build()
    {
        TeamTexturesSetup.AddTo();
        var sunGo = new Entity("Sun");
        sunGo.Transform.Rotation = Maths.Euler(new Vector3(50, -30, 0));
        SceneLighting.Sun = sunGo.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.5f; l.Shadows = LightShadows.Soft; });
        SceneLighting.ShadowDistance = 30f;

        var camGo = new Entity("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(4.2f, 2.6f, 4.6f);
        camGo.Transform.LookAt(new Vector3(0, 0.2f, 0));
        camGo.AddComponent<Camera>(c => { c.FieldOfView = 45; c.Clear = CameraClear.Sky; });

        var floor = new Entity("Floor");
        floor.Transform.LocalScale = new Vector3(2, 1, 2);
        floor.AddComponent<MeshSource>(m => m.Mesh = Primitives.Get(PrimitiveShape.Plane));
        floor.AddComponent<MeshDrawer>(r => r.Material = CarMaterials.Lit("showroom floor", new Color(0.35f, 0.36f, 0.4f), 0f, 0.6f));

        var model = CarTemplates.Models[0];
        var car = new Entity("Showroom Car");
        var body = new Entity("Body shell", car.Transform);
        body.AddComponent<MeshSource>(m => m.Mesh = CarBody.For(model));
        body.AddComponent<MeshDrawer>(r => r.Materials = new[] { CarMaterials.Paint(Color.White), CarMaterials.Glass, CarMaterials.Trim, CarMaterials.Paint(model.stripe) });
        body.AddComponent<CarMaterialController>(m => { m.isPlayer = true; m.materialIndex = CarBody.PaintSlot; });

        // a decal pointing down onto the roof
        var roof = new Entity("Roof Decal", car.Transform);
        roof.Transform.LocalPosition = new Vector3(0, CarBody.RoofHeight(model) + 0.4f, -model.cabinBack);
        roof.Transform.LocalRotation = Maths.Euler(90f, 0f, 0f);
        var decal = roof.AddComponent<DecalProjector>(d => d.Size = new Vector3(model.width * 0.5f, model.width * 0.5f, 0.8f));
        car.AddComponent<ProjectionController>(p => { p.isPlayer = true; p.projectionRenderers = new[] { decal }; });

        var canvasGo = new Entity("Garage Canvas");
        canvasGo.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));
        TeamPickerPanel.Build(canvasGo.GetComponent<UiRect>()!);
    }
}
