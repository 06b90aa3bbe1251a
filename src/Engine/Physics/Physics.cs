using System;
using System.Numerics;

namespace Engine;

/// <summary>Scene-wide physics settings and queries.</summary>
public static class Physics
{
    /// <summary>The layer rays pass through unless a mask names it ("Hidden From Rays").</summary>
    public const int HiddenFromRaysLayer = 2;
    /// <summary>Every layer but <see cref="HiddenFromRaysLayer"/>: what a ray cast looks at when it does not say.</summary>
    public const int DefaultRayMask = ~(1 << HiddenFromRaysLayer);
    public const int AllLayers = ~0;

    public static Vector3 Gravity
    {
        get => PhysicsWorld.gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException("gravity must be finite", nameof(value));
            PhysicsWorld.gravity = value;
        }
    }

    /// <summary>Whether queries report triggers when they do not say (see <see cref="ZoneHits"/>).</summary>
    public static bool RaysHitZones { get; set; } = true;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. A collider the ray starts inside is not reported.
    /// </summary>
    public static bool RayCast(Vector3 origin, Vector3 direction, out RayHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRayMask, ZoneHits queryTriggerInteraction = ZoneHits.UseGlobal) =>
        PhysicsWorld.RayCast(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);

    public static bool RayCast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRayMask, ZoneHits queryTriggerInteraction = ZoneHits.UseGlobal) =>
        PhysicsWorld.RayCast(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out _);

    public static bool RayCast(Ray ray, out RayHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRayMask, ZoneHits queryTriggerInteraction = ZoneHits.UseGlobal) =>
        RayCast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool RayCast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayMask,
        ZoneHits queryTriggerInteraction = ZoneHits.UseGlobal) =>
        RayCast(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    static bool HitsTriggers(ZoneHits q) =>
        q == ZoneHits.Collide || (q == ZoneHits.UseGlobal && RaysHitZones);

    /// <summary>
    /// Stops (or restores) contacts and triggers between two colliders. Lasts until undone; a wheel told to ignore a
    /// collider also drives through it.
    /// </summary>
    public static void IgnorePair(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        if (collider1 == collider2) return;
        PhysicsWorld.SetIgnored(collider1, collider2, ignore);
    }

    public static bool IsPairIgnored(Collider collider1, Collider collider2)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        return PhysicsWorld.IsIgnored(collider1, collider2);
    }

    /// <summary>Runs one physics step now (the world does this in its fixed step; tools and benchmarks call it directly).</summary>
    public static void Step(float step)
    {
        if (!(step > 0f) || !float.IsFinite(step)) throw new ArgumentOutOfRangeException(nameof(step), step, "step must be positive");
        PhysicsWorld.Step(step);
    }
}
