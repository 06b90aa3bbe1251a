using System;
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
    static Vector3 _rayOrigin, _rayDir;
    static float _meshBest;
    static Vector3 _meshNormal;
    static Collider? _meshHit;
    static readonly DynamicTree.RayCastFilterPre _rayPre = RayPre;
    static readonly DynamicTree.RayCastFilterPost _rayPost = RayPost;

    static bool RayPre(IDynamicTreeProxy proxy)
    {
        if (ColliderOf(proxy) is not { } c || c._destroyed) return false;
        if ((_queryMask & (1 << c.Entity.Layer)) == 0) return false;
        if (c._isTrigger && !_queryTriggers) return false;
        if (_querySkipBody != null && c._body == _querySkipBody) return false;
        if (_queryPairsOf != null && IsIgnored(_queryPairsOf, c)) return false;
        if (proxy is MeshTriangleShape tri)
        {
            // Jitter misses rays through a shared edge exactly; mesh faces are tested here instead
            TestTriangle(tri, c);
            return false;
        }
        return true;
    }

    /// <summary>One-sided ray-triangle test that counts edges as inside (Möller–Trumbore).</summary>
    static void TestTriangle(MeshTriangleShape tri, Collider c)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToNumerics();
        var e1 = jb.ToNumerics() - a;
        var e2 = jc.ToNumerics() - a;
        var n = Vector3.Cross(e1, e2);
        if (Vector3.Dot(n, _rayDir) >= 0f) return; // seen from behind
        var p = Vector3.Cross(_rayDir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return;
        float inv = 1f / det;
        var s = _rayOrigin - a;
        float u = Vector3.Dot(s, p) * inv;
        const float Edge = 1e-5f;
        if (u < -Edge || u > 1f + Edge) return;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(_rayDir, q) * inv;
        if (v < -Edge || u + v > 1f + Edge) return;
        float t = Vector3.Dot(e2, q) * inv;
        if (t <= 0f || t >= _meshBest) return;
        _meshBest = t;
        _meshNormal = Vector3.Normalize(n);
        _meshHit = c;
    }

    // Jitter reports a ray that starts inside a shape as a hit at zero: such a collider is not reported
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    internal static bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers,
        out RayHit hit)
    {
        Sync();
        return Cast(origin, direction, maxDistance, layerMask, hitTriggers, null, null, out hit);
    }

    /// <summary>A wheel's ground probe: ignores its own body, triggers and colliders it was told to ignore.</summary>
    internal static bool ProbeWheel(Wheel wheel, PhysicsBody body, Vector3 origin, Vector3 direction, float length,
        out RayHit hit) =>
        Cast(origin, direction, length, Physics.AllLayers, false, body, wheel, out hit);

    static bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers,
        PhysicsBody? skipBody, Collider? pairsOf, out RayHit hit)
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
        _rayOrigin = origin;
        _rayDir = dir;
        _meshBest = max;
        _meshHit = null;
        bool found = _world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), max, _rayPre, _rayPost,
            out var proxy, out var normal, out float lambda);
        _querySkipBody = null;
        _queryPairsOf = null;
        var c = found ? ColliderOf(proxy) : null;
        if (_meshHit != null && (c == null || _meshBest < lambda))
        {
            c = _meshHit;
            lambda = _meshBest;
            hit.Normal = _meshNormal;
        }
        else hit.Normal = normal.ToNumerics();
        _meshHit = null;
        if (c == null) return false;
        hit.Point = origin + dir * lambda;
        hit.Distance = lambda;
        hit.Collider = c;
        return true;
    }
}
