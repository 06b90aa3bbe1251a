using System.Numerics;

namespace Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 Origin;
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.Origin = origin;
        _direction = Maths.SafeNormalize(direction);
    }

    public Vector3 Direction
    {
        get => _direction;
        set => _direction = Maths.SafeNormalize(value);
    }

    public Vector3 GetPoint(float distance) => Origin + _direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
