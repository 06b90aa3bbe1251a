using System;
using System.Numerics;

namespace Engine;

/// <summary>One point of a contact between two colliders.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points away from the other collider: the direction this side is pushed.</summary>
    public Vector3 normal;
    /// <summary>Negative while the two overlap.</summary>
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>
/// A contact as one side sees it, passed to OnCollisionEnter/Stay/Exit. The engine reuses this object: read it
/// during the call, copy what you need to keep.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    internal readonly ContactPoint[] _points = new ContactPoint[MaxContacts];
    internal int _count;
    internal Collider _collider = null!;
    internal Vector3 _relativeVelocity;

    /// <summary>Velocity of the other side relative to this one at the first contact point, before the contact's impulse.</summary>
    public Vector3 relativeVelocity => _relativeVelocity;

    /// <summary>The other side's collider.</summary>
    public Collider collider => _collider;

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody? rigidbody => _collider._body?.rigidbody;

    /// <summary>The other side's body object, or its collider's object when it has no body.</summary>
    public GameObject gameObject => rigidbody?.gameObject ?? _collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>Contact points this step; zero for an exit.</summary>
    public int contactCount => _count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(_count, into.Length);
        Array.Copy(_points, into, n);
        return n;
    }

    /// <summary>A new array of the contact points (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var a = new ContactPoint[_count];
            Array.Copy(_points, a, _count);
            return a;
        }
    }
}
