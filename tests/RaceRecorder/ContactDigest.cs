using System;
using System.Numerics;
using Engine;

/// <summary>Folds every contact and zone call a car gets, in the order they come, into one running hash.</summary>
sealed class ContactDigest : Script
{
    public static ulong Hash = 14695981039346656037UL;
    public static int Calls;

    static void Add(uint v)
    {
        for (int i = 0; i < 4; i++) { Hash ^= (byte)(v >> (8 * i)); Hash *= 1099511628211UL; }
    }

    static void Add(float f) => Add((uint)BitConverter.SingleToInt32Bits(f));

    static void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    static void Add(string s) { foreach (char c in s) Add(c); }

    void Record(uint kind, Contact c)
    {
        Calls++;
        Add(kind);
        Add(Entity.Name);
        Add(c.Collider.Entity.Name);
        Add(c.RelativeVelocity);
        Add((uint)c.PointCount);
        for (int i = 0; i < c.PointCount; i++)
        {
            var p = c.GetPoint(i);
            Add(p.Point);
            Add(p.Normal);
            Add(p.Separation);
        }
    }

    void Record(uint kind, Collider other)
    {
        Calls++;
        Add(kind);
        Add(Entity.Name);
        Add(other.Entity.Name);
    }

    protected override void ContactBegan(Contact c) => Record(1, c);
    protected override void ContactStays(Contact c) => Record(2, c);
    protected override void ContactEnded(Contact c) => Record(3, c);
    protected override void ZoneEntered(Collider other) => Record(4, other);
    protected override void ZoneLeft(Collider other) => Record(5, other);
}
