using System.Numerics;

namespace Engine;

internal static class RelativePose
{
    /// <summary>
    /// Where a point given in <paramref name="t"/>'s local space lies in the unscaled frame of <paramref name="root"/>
    /// (an ancestor or t itself), and t's rotation in that frame. Walks the local values, so it works whatever
    /// pose the root's transform shows.
    /// </summary>
    public static void Compute(Transform t, Transform root, Vector3 localPoint, out Vector3 position, out Quaternion rotation)
    {
        var p = localPoint;
        var q = Quaternion.Identity;
        for (var c = t; c != null && c != root; c = c.Parent)
        {
            p = c.LocalPosition + Vector3.Transform(c.LocalScale * p, c.LocalRotation);
            q = Quaternion.Normalize(c.LocalRotation * q);
        }
        position = root.WorldScale * p;
        rotation = q;
    }
}
