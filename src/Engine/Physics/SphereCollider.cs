using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { value = MathF.Max(0f, value); if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        float r = _radius * MaxAbs(t.WorldScale);
        return new Bounds(t.PointToWorld(_center), new Vector3(2f * r));
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float r = MathF.Max(_radius * MaxAbs(scale), 1e-3f);
        var at = position + Vector3.Transform(_center * scale, rotation);
        into.Add(new ColliderShape(this, new SphereShape(r), at.ToJitter(), JMatrix.Identity));
    }
}
