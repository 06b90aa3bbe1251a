using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A contact as one side sees it, passed to the contact hooks (began, stays, ended). The engine reuses this object: read it
/// during the call, copy what you need to keep.
/// </summary>
public sealed class Contact
{
    internal const int MaxContacts = 4;
    internal readonly ContactPoint[] _points = new ContactPoint[MaxContacts];
    internal int _count;
    internal Collider _collider = null!;
    internal Vector3 _relativeVelocity;

    /// <summary>Velocity of the other side relative to this one at the first contact point, before the contact's impulse.</summary>
    public Vector3 RelativeVelocity => _relativeVelocity;

    /// <summary>The other side's collider.</summary>
    public Collider Collider => _collider;

    /// <summary>The other side's body, if it has one.</summary>
    public RigidBody? Body => _collider._body?.RigidBody;

    /// <summary>The other side's body object, or its collider's object when it has no body.</summary>
    public Entity Entity => Body?.Entity ?? _collider.Entity;

    public Transform Transform => Entity.Transform;

    /// <summary>Contact points this step; zero for an exit.</summary>
    public int PointCount => _count;

    public ContactPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many were written.</summary>
    public int GetPoints(ContactPoint[] into)
    {
        int n = Math.Min(_count, into.Length);
        Array.Copy(_points, into, n);
        return n;
    }

    /// <summary>A new array of the contact points (allocates; prefer <see cref="GetPoint"/>).</summary>
    public ContactPoint[] Points
    {
        get
        {
            var a = new ContactPoint[_count];
            Array.Copy(_points, a, _count);
            return a;
        }
    }
}
