using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A capsule around <see cref="Center"/>: total <see cref="Height"/> (caps included) along local axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z) and <see cref="Radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { value = MathF.Max(0f, value); if (_height == value) return; _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value < 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), "direction must be 0, 1 or 2");
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    Vector3 Axis => _direction == 0 ? Vector3.UnitX : _direction == 2 ? Vector3.UnitZ : Vector3.UnitY;

    void Dimensions(Vector3 scale, out float r, out float half)
    {
        var s = Abs(scale);
        float along = _direction == 0 ? s.X : _direction == 2 ? s.Z : s.Y;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = MathF.Max(_radius * across, 1e-3f);
        half = MathF.Max(_height * along * 0.5f, r);
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        Dimensions(t.WorldScale, out float r, out float half);
        var c = t.PointToWorld(_center);
        var axis = t.DirectionToWorld(Axis) * (half - r);
        var b = new Bounds(c + axis, new Vector3(2f * r));
        b.Encapsulate(new Bounds(c - axis, new Vector3(2f * r)));
        return b;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Dimensions(scale, out float r, out float half);
        // Jitter's capsule runs along its y axis
        var toAxis = _direction == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)
            : _direction == 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)
            : Quaternion.Identity;
        var at = position + Vector3.Transform(_center * scale, rotation);
        float length = MathF.Max(2f * (half - r), 1e-4f);
        var shape = new CapsuleShape(r, length);
        into.Add(new ColliderShape(this, shape, at.ToJitter(), JMatrix.CreateFromQuaternion((rotation * toAxis).ToJitter())));
    }
}
