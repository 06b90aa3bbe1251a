using System.Numerics;
using Engine;

namespace Content.Cars;

/// <summary>The particle effects of a car: tyre smoke, exhaust flames, collision sparks and nitro flames.</summary>
public static class CarEffects
{
    static Entity Holder(string name, Transform parent, Vector3 local, Quaternion rotation)
    {
        var go = new Entity(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalRotation = rotation;
        return go;
    }

    /// <summary>Tyre smoke: always playing, switched by its emission.</summary>
    public static Entity WheelSmoke(string name, Transform parent, Vector3 local)
    {
        var go = Holder(name, parent, local, Maths.Euler(-90f, 0f, 0f));
        go.AddComponent<ParticleEmitter>(ps =>
        {
            ps.Settings.Loop = true;
            ps.Settings.Lifetime = 1.6f;
            ps.Settings.Speed = 1.2f;
            ps.Settings.Size = 0.9f;
            ps.Settings.SizeSpread = 0.4f;
            ps.Settings.Color = new Color(0.9f, 0.9f, 0.9f, 0.5f);
            ps.Settings.GravityScale = -0.05f;
            ps.Settings.MaxParticles = 120;
            ps.Emission.Rate = 40f;
            ps.Emission.Enabled = false;
            ps.Shape.Angle = 35f;
            ps.Shape.Radius = 0.2f;
            ps.SizeFade.Enabled = true;
            ps.SizeFade.EndScale = 3f;
            ps.ColorFade.Enabled = true;
            ps.ColorFade.EndColor = new Color(1, 1, 1, 0);
            ps.Material = CarMaterials.Smoke;
        });
        return go;
    }

    /// <summary>One exhaust pop: a short burst out of the tail pipe, played once per shot.</summary>
    public static Entity ExhaustFlame(string name, Transform parent, Vector3 local)
    {
        var go = Holder(name, parent, local, Maths.Euler(0f, 180f, 0f));
        go.AddComponent<ParticleEmitter>(ps =>
        {
            ps.Settings.Loop = false;
            ps.Settings.Duration = 0.12f;
            ps.Settings.PlayAtCreation = false;
            ps.Settings.Lifetime = 0.14f;
            ps.Settings.Speed = 5f;
            ps.Settings.Size = 0.3f;
            ps.Settings.SizeSpread = 0.1f;
            ps.Settings.Color = new Color(3f, 1.3f, 0.3f, 1f);
            ps.Settings.MaxParticles = 40;
            ps.Emission.Rate = 0f;
            ps.Emission.AddBurst(0f, 14);
            ps.Shape.Angle = 12f;
            ps.Shape.Radius = 0.03f;
            ps.ColorFade.Enabled = true;
            ps.ColorFade.EndColor = new Color(0.6f, 0.1f, 0f, 0f);
            ps.Material = CarMaterials.Fire("exhaust", Color.White);
        });
        return go;
    }

    /// <summary>Collision sparks: moved to the contact point and switched by their emission.</summary>
    public static Entity Sparks(Transform parent)
    {
        var go = Holder("Collision sparks", parent, Vector3.Zero, Quaternion.Identity);
        go.AddComponent<ParticleEmitter>(ps =>
        {
            ps.Settings.Loop = true;
            ps.Settings.Lifetime = 0.35f;
            ps.Settings.Speed = 7f;
            ps.Settings.Size = 0.08f;
            ps.Settings.Color = new Color(4f, 2.6f, 0.8f, 1f);
            ps.Settings.GravityScale = 1f;
            ps.Settings.MaxParticles = 150;
            ps.Emission.Rate = 250f;
            ps.Emission.Enabled = false;
            ps.Shape.ShapeType = ParticleShapeKind.Sphere;
            ps.Shape.Radius = 0.1f;
            ps.Material = CarMaterials.Fire("sparks", Color.White);
        });
        return go;
    }

    /// <summary>Nitro flame out of a tail pipe: playing, switched by its emission while the boost burns.</summary>
    public static Entity NitroFlame(string name, Transform parent, Vector3 local)
    {
        var go = Holder(name, parent, local, Maths.Euler(0f, 180f, 0f));
        go.AddComponent<ParticleEmitter>(ps =>
        {
            ps.Settings.Loop = true;
            ps.Settings.Lifetime = 0.12f;
            ps.Settings.Speed = 7f;
            ps.Settings.Size = 0.28f;
            ps.Settings.Color = new Color(0.6f, 1.2f, 4f, 1f);
            ps.Settings.Space = ParticleSpace.Local;
            ps.Settings.MaxParticles = 80;
            ps.Emission.Rate = 160f;
            ps.Emission.Enabled = false;
            ps.Shape.Angle = 6f;
            ps.Shape.Radius = 0.03f;
            ps.ColorFade.Enabled = true;
            ps.ColorFade.EndColor = new Color(0.2f, 0.2f, 1f, 0f);
            ps.Material = CarMaterials.Fire("nitro", Color.White);
        });
        return go;
    }
}
