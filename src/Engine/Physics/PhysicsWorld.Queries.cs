using System.Numerics;
using Jitter2.Collision;

namespace Engine;

internal static partial class PhysicsWorld
{
    // the filters read the query's settings from here, so casting allocates nothing
    static int _queryMask;
    static bool _queryTriggers;
    static PhysicsBody? _querySkipBody;
    static Collider? _queryPairsOf;
    static readonly DynamicTree.RayCastFilterPre _rayPre = RayPre;
    static readonly DynamicTree.RayCastFilterPost _rayPost = RayPost;

    static bool RayPre(IDynamicTreeProxy proxy)
    {
        if (ColliderOf(proxy) is not { } c || c._destroyed) return false;
        if ((_queryMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c._isTrigger && !_queryTriggers) return false;
        if (_querySkipBody != null && c._body == _querySkipBody) return false;
        if (_queryPairsOf != null && IsIgnored(_queryPairsOf, c)) return false;
        return true;
    }

    // Jitter reports a ray that starts inside a shape as a hit at zero: such a collider is not reported
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    internal static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers,
        out RaycastHit hit)
    {
        Sync();
        return Cast(origin, direction, maxDistance, layerMask, hitTriggers, null, null, out hit);
    }

    /// <summary>A wheel's ground probe: ignores its own body, triggers and colliders it was told to ignore.</summary>
    internal static bool ProbeWheel(WheelCollider wheel, PhysicsBody body, Vector3 origin, Vector3 direction, float length,
        out RaycastHit hit) =>
        Cast(origin, direction, length, Physics.AllLayers, false, body, wheel, out hit);

    static bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers,
        PhysicsBody? skipBody, Collider? pairsOf, out RaycastHit hit)
    {
        hit = default;
        if (_world == null || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _querySkipBody = skipBody;
        _queryPairsOf = pairsOf;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost,
            out var proxy, out var normal, out float lambda);
        _querySkipBody = null;
        _queryPairsOf = null;
        if (!found || ColliderOf(proxy) is not { } c) return false;
        hit.point = origin + dir * lambda;
        hit.normal = normal.ToN();
        hit.distance = lambda;
        hit.collider = c;
        return true;
    }
}
