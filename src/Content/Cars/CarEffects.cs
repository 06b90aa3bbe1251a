using System.Numerics;
using Engine;

namespace Content.Cars;

/// <summary>The particle effects of a car: tyre smoke, exhaust flames, collision sparks and nitro flames.</summary>
public static class CarEffects
{
    static GameObject Holder(string name, Transform parent, Vector3 local, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        go.transform.localRotation = rotation;
        return go;
    }

    /// <summary>Tyre smoke: always playing, switched by its emission.</summary>
    public static GameObject WheelSmoke(string name, Transform parent, Vector3 local)
    {
        var go = Holder(name, parent, local, Maths.Euler(-90f, 0f, 0f));
        go.AddComponent<ParticleSystem>(ps =>
        {
            ps.main.loop = true;
            ps.main.startLifetime = 1.6f;
            ps.main.startSpeed = 1.2f;
            ps.main.startSize = 0.9f;
            ps.main.startSizeSpread = 0.4f;
            ps.main.startColor = new Color(0.9f, 0.9f, 0.9f, 0.5f);
            ps.main.gravityModifier = -0.05f;
            ps.main.maxParticles = 120;
            ps.emission.rateOverTime = 40f;
            ps.emission.enabled = false;
            ps.shape.angle = 35f;
            ps.shape.radius = 0.2f;
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.endScale = 3f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.endColor = new Color(1, 1, 1, 0);
            ps.material = CarMaterials.Smoke;
        });
        return go;
    }

    /// <summary>One exhaust pop: a short burst out of the tail pipe, played once per shot.</summary>
    public static GameObject ExhaustFlame(string name, Transform parent, Vector3 local)
    {
        var go = Holder(name, parent, local, Maths.Euler(0f, 180f, 0f));
        go.AddComponent<ParticleSystem>(ps =>
        {
            ps.main.loop = false;
            ps.main.duration = 0.12f;
            ps.main.playOnAwake = false;
            ps.main.startLifetime = 0.14f;
            ps.main.startSpeed = 5f;
            ps.main.startSize = 0.3f;
            ps.main.startSizeSpread = 0.1f;
            ps.main.startColor = new Color(3f, 1.3f, 0.3f, 1f);
            ps.main.maxParticles = 40;
            ps.emission.rateOverTime = 0f;
            ps.emission.AddBurst(0f, 14);
            ps.shape.angle = 12f;
            ps.shape.radius = 0.03f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.endColor = new Color(0.6f, 0.1f, 0f, 0f);
            ps.material = CarMaterials.Fire("exhaust", Color.white);
        });
        return go;
    }

    /// <summary>Collision sparks: moved to the contact point and switched by their emission.</summary>
    public static GameObject Sparks(Transform parent)
    {
        var go = Holder("Collision sparks", parent, Vector3.Zero, Quaternion.Identity);
        go.AddComponent<ParticleSystem>(ps =>
        {
            ps.main.loop = true;
            ps.main.startLifetime = 0.35f;
            ps.main.startSpeed = 7f;
            ps.main.startSize = 0.08f;
            ps.main.startColor = new Color(4f, 2.6f, 0.8f, 1f);
            ps.main.gravityModifier = 1f;
            ps.main.maxParticles = 150;
            ps.emission.rateOverTime = 250f;
            ps.emission.enabled = false;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 0.1f;
            ps.material = CarMaterials.Fire("sparks", Color.white);
        });
        return go;
    }

    /// <summary>Nitro flame out of a tail pipe: playing, switched by its emission while the boost burns.</summary>
    public static GameObject NitroFlame(string name, Transform parent, Vector3 local)
    {
        var go = Holder(name, parent, local, Maths.Euler(0f, 180f, 0f));
        go.AddComponent<ParticleSystem>(ps =>
        {
            ps.main.loop = true;
            ps.main.startLifetime = 0.12f;
            ps.main.startSpeed = 7f;
            ps.main.startSize = 0.28f;
            ps.main.startColor = new Color(0.6f, 1.2f, 4f, 1f);
            ps.main.simulationSpace = ParticleSystemSimulationSpace.Local;
            ps.main.maxParticles = 80;
            ps.emission.rateOverTime = 160f;
            ps.emission.enabled = false;
            ps.shape.angle = 6f;
            ps.shape.radius = 0.03f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.endColor = new Color(0.2f, 0.2f, 1f, 0f);
            ps.material = CarMaterials.Fire("nitro", Color.white);
        });
        return go;
    }
}
