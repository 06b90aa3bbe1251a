using System.Numerics;

namespace Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Maths.SafeNormalize(direction);
    }

    public Vector3 direction
    {
        get => _direction;
        set => _direction = Maths.SafeNormalize(value);
    }

    public Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
