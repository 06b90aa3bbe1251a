using System;
using System.Numerics;
using Engine;
using Ostrova;

namespace Content.Cars;

/// <summary>
/// The garage's parts on a player's car: the paint and stripe schemes, the underglow, three rim sets, roof,
/// spoiler and bonnet variants on the body's mounts and the ride height. Variant 0 of each
/// part is what the car leaves the factory with; the loaders show the stored choice once the car starts.
/// </summary>
public static class CarGarage
{
    /// <summary>The player's own paint: the garage paints it, so it must not be a colour an opponent shares.</summary>
    public static Material Paint(CarModel model) => CarMaterials.Lit("player paint " + model.name, model.paint, 0.3f, 0.8f);

    public static Material Stripe(CarModel model) => CarMaterials.Lit("player stripe " + model.name, model.stripe, 0.3f, 0.8f);

    static Material Gold => CarMaterials.Lit("rim gold", new Color(0.85f, 0.63f, 0.22f), 1f, 0.7f);

    /// <summary>Fits the parts and their loaders to a car the builder has just made; <paramref name="carID"/> names
    /// the car in the stored keys.</summary>
    public static void Fit(Entity car, CarModel model, int carID)
    {
        var t = car.Transform;
        var body = t.FindChild("Body") ?? throw new InvalidOperationException($"car '{car.Name}' has no body");
        var shell = body.FindChild("Body shell")!;
        var paint = Paint(model);

        shell.Entity.AddComponent<Car_Color>(c => { c.carID = carID; c.materialIndex = 0; c.colors = GarageColors.BodyTable(model); });
        car.AddComponent<ColorLoader>(c => { c.CarID = model.name; c.Colors = GarageColors.Stripes; c.mat = Stripe(model); });

        var neonMount = body.FindChild("Neon mount")!;
        var glow = new Material(Shader.Find("Decal/Glow") ?? throw new InvalidOperationException("the 'Decal/Glow' shader is missing"))
        {
            Name = "underglow " + car.Name,
            Color = GarageColors.Neons[0],
        };
        neonMount.Entity.AddComponent<Projector>(p => { p.Material = glow; p.Size = new Vector3(model.width + 0.9f, model.length + 0.6f, 1f); });
        neonMount.Entity.AddComponent<Neon_Loader>(n => { n.carID = carID; n.neons = GarageColors.Neons; });

        var wheels = car.GetComponent<LumoCarController>()!.Wheel_Transforms;
        var rims = new Entity?[4][];
        for (int w = 0; w < 4; w++)
        {
            var mount = wheels[w].FindChild("Rim mount")!;
            rims[w] = new[]
            {
                mount.FindChild("Rim")!.Entity,
                Part("Rim Mesh", mount, Vector3.Zero, Vector3.One, CarPartMeshes.MeshRim(model), CarMaterials.Chrome, CarMaterials.RimDish),
                Part("Rim Disc", mount, Vector3.Zero, Vector3.One, CarPartMeshes.DiscRim(model), Gold, CarMaterials.RimDish),
            };
        }
        car.AddComponent<Ring_Loader>(r => { r.carID = carID; r.rings_1 = rims[0]; r.rings_2 = rims[1]; r.rings_3 = rims[2]; r.rings_4 = rims[3]; });

        car.AddComponent<Roof_Loader>(r => { r.carID = carID; r.roofs = Roofs(body.FindChild("Roof mount")!, model); });
        car.AddComponent<Spoiler_Loader>(s => { s.carID = carID; s.spoilers = Spoilers(body.FindChild("Spoiler mount")!, model, paint); });
        car.AddComponent<Custume_Item_Loader>(i => { i.carID = carID; i.items = Items(body.FindChild("Item mount")!, paint); });

        body.Entity.AddComponent<Suspension_Loader>(s => { s.carID = carID; s.minHeight = GarageColors.LowestRide; s.maxHeight = GarageColors.HighestRide; });
    }

    static Entity?[] Roofs(Transform mount, CarModel model)
    {
        float half = model.width * model.beltWidth / 2f - model.tumblehome - 0.1f;
        float length = Math.Clamp(model.cabinLength - (model.windscreenRun + model.rearWindowRun) / 2f, 0.6f, 1.4f);
        var trim = CarMaterials.Trim;

        var rack = Node("Roof Rack", mount, Vector3.Zero);
        foreach (float side in new[] { -1f, 1f })
        {
            Box("Rack rail", rack, new Vector3(side * half, 0.06f, 0), new Vector3(0.04f, 0.035f, length), CarMaterials.Chrome);
            foreach (float end in new[] { -0.42f, 0.42f })
                Box("Rack foot", rack, new Vector3(side * half, 0.025f, end * length), new Vector3(0.05f, 0.05f, 0.08f), trim);
        }
        for (int k = -1; k <= 1; k++)
            Box("Rack bar", rack, new Vector3(0, 0.085f, k * length * 0.3f), new Vector3(half * 2f + 0.04f, 0.025f, 0.05f), trim);

        var lights = Node("Roof Light Bar", mount, new Vector3(0, 0, length * 0.3f));
        Box("Light bar", lights, new Vector3(0, 0.1f, 0), new Vector3(half * 1.7f, 0.07f, 0.1f), trim);
        foreach (float side in new[] { -1f, 1f })
            Box("Light bar foot", lights, new Vector3(side * half * 0.7f, 0.035f, 0), new Vector3(0.04f, 0.07f, 0.06f), trim);
        for (int k = 0; k < 4; k++)
        {
            float x = (k - 1.5f) * half * 0.4f;
            var lamp = Node("Roof lamp", lights, new Vector3(x, 0.1f, 0.052f));
            lamp.Transform.LocalRotation = Maths.Euler(90f, 0f, 0f);
            Mesh(lamp, CarPartMeshes.Lamp, new Vector3(0.075f, 0.01f, 0.075f), CarMaterials.HeadLight);
        }
        return new[] { Node("Roof Stock", mount, Vector3.Zero), Off(rack), Off(lights) };
    }

    static Entity?[] Spoilers(Transform mount, CarModel model, Material paint)
    {
        var stock = mount.FindChild("Spoiler")?.Entity ?? Node("Spoiler Stock", mount, Vector3.Zero);

        var lip = Node("Spoiler Lip", mount, Vector3.Zero);
        var lipShape = Node("Lip", lip, new Vector3(0, 0, 0.05f));
        Mesh(lipShape, CarPartMeshes.Lip, new Vector3(CarBody.EndHalfWidth(model) * 1.7f, 0.075f, 0.3f), paint);

        var wing = Node("Spoiler Wing", mount, Vector3.Zero);
        var blade = Node("Wing blade", wing, new Vector3(0, 0.4f, -0.04f));
        // a flattened cylinder across the car reads as an aerofoil
        blade.Transform.LocalRotation = Maths.Euler(0f, 0f, 90f);
        Mesh(blade, Primitives.Get(PrimitiveShape.Cylinder), new Vector3(0.05f, model.width * 0.48f, 0.38f), CarMaterials.Trim);
        foreach (float side in new[] { -1f, 1f })
        {
            Box("Wing post", wing, new Vector3(side * model.width * 0.28f, 0.19f, 0), new Vector3(0.04f, 0.38f, 0.1f), CarMaterials.Chrome);
            Box("Wing end plate", wing, new Vector3(side * model.width * 0.485f, 0.4f, -0.04f), new Vector3(0.02f, 0.16f, 0.42f), paint);
        }
        return new[] { stock, Off(lip), Off(wing) };
    }

    static Entity?[] Items(Transform mount, Material paint)
    {
        var scoop = Node("Bonnet Scoop", mount, Vector3.Zero);
        Mesh(Node("Scoop", scoop, new Vector3(0, -0.01f, 0)), CarPartMeshes.Scoop, new Vector3(0.52f, 0.1f, 0.6f), paint);
        Box("Scoop mouth", scoop, new Vector3(0, 0.035f, 0.301f), new Vector3(0.4f, 0.06f, 0.004f), CarMaterials.Trim);

        var vents = Node("Bonnet Vents", mount, Vector3.Zero);
        foreach (float side in new[] { -1f, 1f })
        {
            var vent = Node("Vent", vents, new Vector3(side * 0.3f, -0.01f, -0.05f));
            Mesh(vent, CarPartMeshes.Scoop, new Vector3(0.26f, 0.06f, 0.42f), CarMaterials.Trim);
        }
        return new[] { Node("Bonnet Stock", mount, Vector3.Zero), Off(scoop), Off(vents) };
    }

    static Entity Off(Entity e)
    {
        e.SetActive(false);
        return e;
    }

    static Entity Node(string name, Transform parent, Vector3 local)
    {
        var go = new Entity(name, parent);
        go.Transform.LocalPosition = local;
        return go;
    }

    static Entity Node(string name, Entity parent, Vector3 local) => Node(name, parent.Transform, local);

    static void Box(string name, Entity parent, Vector3 centre, Vector3 size, Material material) =>
        Mesh(Node(name, parent, centre), Primitives.Get(PrimitiveShape.Cube), size, material);

    static void Mesh(Entity go, Mesh mesh, Vector3 scale, params Material[] materials)
    {
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshSource>(f => f.Mesh = mesh);
        go.AddComponent<MeshDrawer>(r => r.Materials = materials);
    }

    /// <summary>A rim set: drawn without a shadow of its own, like the factory rims.</summary>
    static Entity Part(string name, Transform parent, Vector3 local, Vector3 scale, Mesh mesh, params Material[] materials)
    {
        var go = Node(name, parent, local);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshSource>(f => f.Mesh = mesh);
        go.AddComponent<MeshDrawer>(r => { r.Materials = materials; r.CastShadows = ShadowCasting.Off; });
        return Off(go);
    }
}
