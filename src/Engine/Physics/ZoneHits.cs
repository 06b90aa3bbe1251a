namespace Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum ZoneHits
{
    /// <summary>Follow <see cref="Physics.RaysHitZones"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
