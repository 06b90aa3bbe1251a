using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal static partial class PhysicsWorld
{
    /// <summary>A pair of colliders that touched (or overlapped, for triggers) in a step.</summary>
    sealed class ContactPair
    {
        public Collider A = null!, B = null!; // a has the lower id
        public bool Trigger, IsNew;
        public int SeenStep;
        public int Count;
        public readonly Vector3[] Points = new Vector3[Contact.MaxContacts];
        public readonly Vector3[] Normals = new Vector3[Contact.MaxContacts]; // pushing a away from b
        public readonly float[] Separations = new float[Contact.MaxContacts];
    }

    static readonly Dictionary<long, ContactPair> _pairs = new();
    static readonly List<ContactPair> _pairOrder = new();
    static int _pairsKept; // pairs in _pairOrder from earlier steps; the rest are new
    static readonly Stack<ContactPair> _pairPool = new();
    static readonly Contact _collision = new();
    static readonly HashSet<long> _ignored = new();
    static readonly Dictionary<Type, PhysicsCallbacks> _callbackCache = new();

    // penetration a contact needs before it counts as touching (speculative contacts are negative)
    const float TouchSlop = 1e-3f;

    static void ResetContacts()
    {
        _pairs.Clear();
        _pairOrder.Clear();
        _pairsKept = 0;
        _stepIndex = 0;
    }

    static void ResetIgnores() => _ignored.Clear();

    static long PairKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    internal static void SetIgnored(Collider a, Collider b, bool ignore)
    {
        long k = PairKey(a._id, b._id);
        if (ignore) _ignored.Add(k);
        else _ignored.Remove(k);
    }

    /// <summary>A destroyed collider's ignored pairs can never matter again.</summary>
    static void ForgetIgnores(Collider c)
    {
        if (_ignored.Count == 0) return;
        long id = c._id;
        _ignored.RemoveWhere(k => k >> 32 == id || (k & 0xFFFFFFFFL) == id);
    }

    internal static bool IsIgnored(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairKey(a._id, b._id));

    static void Record(Collider ca, Collider cb, bool trigger, in JVector pa, in JVector pb, in JVector n, float penetration)
    {
        long key = PairKey(ca._id, cb._id) * 2 + (trigger ? 1 : 0);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.A = ca._id < cb._id ? ca : cb;
            pair.B = pair.A == ca ? cb : ca;
            pair.Trigger = trigger;
            pair.IsNew = true;
            pair.SeenStep = -1;
            _pairs.Add(key, pair);
            _pairOrder.Add(pair);
        }
        if (pair.SeenStep != _stepIndex)
        {
            pair.SeenStep = _stepIndex;
            pair.Count = 0;
        }
        // Jitter pushes shape B along the normal and shape A against it
        var normal = n.ToNumerics();
        var onA = pair.A == ca ? -normal : normal;
        var point = (pa.ToNumerics() + pb.ToNumerics()) * 0.5f;
        float separation = -penetration;
        // Jitter meets the shape pairs in the order of a per-process hash: keep the points sorted (deepest
        // first), so which ones are kept and their order do not depend on the order they come in
        int at = pair.Count;
        while (at > 0 && PointBefore(separation, point, onA, pair.Separations[at - 1], pair.Points[at - 1], pair.Normals[at - 1])) at--;
        if (at >= Contact.MaxContacts) return;
        int last = Math.Min(pair.Count, Contact.MaxContacts - 1);
        for (int k = last; k > at; k--)
        {
            pair.Points[k] = pair.Points[k - 1];
            pair.Normals[k] = pair.Normals[k - 1];
            pair.Separations[k] = pair.Separations[k - 1];
        }
        pair.Points[at] = point;
        pair.Normals[at] = onA;
        pair.Separations[at] = separation;
        if (pair.Count < Contact.MaxContacts) pair.Count++;
    }

    /// <summary>A total order on contact points: deeper first, then by position and normal.</summary>
    static bool PointBefore(float sa, Vector3 pa, Vector3 na, float sb, Vector3 pb, Vector3 nb)
    {
        if (sa != sb) return sa < sb;
        if (pa.X != pb.X) return pa.X < pb.X;
        if (pa.Y != pb.Y) return pa.Y < pb.Y;
        if (pa.Z != pb.Z) return pa.Z < pb.Z;
        if (na.X != nb.X) return na.X < nb.X;
        if (na.Y != nb.Y) return na.Y < nb.Y;
        return na.Z < nb.Z;
    }

    /// <summary>Pairs in the order of their colliders' creation, whatever order Jitter found them in.</summary>
    sealed class PairOrder : IComparer<ContactPair>
    {
        public static readonly PairOrder Instance = new();

        public int Compare(ContactPair? x, ContactPair? y)
        {
            int c = x!.A._id.CompareTo(y!.A._id);
            if (c == 0) c = x.B._id.CompareTo(y.B._id);
            if (c == 0) c = x.Trigger.CompareTo(y.Trigger);
            return c;
        }
    }

    static void DeliverContacts()
    {
        int n = _pairOrder.Count;
        // pairs that began this step come after the older ones, sorted among themselves
        if (n - _pairsKept > 1) _pairOrder.Sort(_pairsKept, n - _pairsKept, PairOrder.Instance);
        for (int i = 0; i < n; i++)
        {
            var p = _pairOrder[i];
            PhysicsCallbacks kind;
            if (p.SeenStep == _stepIndex) kind = p.IsNew ? PhysicsCallbacks.Enter : PhysicsCallbacks.Stay;
            else { kind = PhysicsCallbacks.Exit; p.Count = 0; }
            p.IsNew = false;
            Deliver(p, kind);
        }
        // drop ended pairs, keeping the order of the rest
        int w = 0;
        for (int i = 0; i < _pairOrder.Count; i++)
        {
            var p = _pairOrder[i];
            if (p.SeenStep == _stepIndex) { _pairOrder[w++] = p; continue; }
            _pairs.Remove(PairKey(p.A._id, p.B._id) * 2 + (p.Trigger ? 1 : 0));
            p.A = p.B = null!;
            _pairPool.Push(p);
        }
        _pairOrder.RemoveRange(w, _pairOrder.Count - w);
        _pairsKept = _pairOrder.Count;
    }

    static void Deliver(ContactPair p, PhysicsCallbacks kind)
    {
        if (p.Trigger)
        {
            var which = kind | PhysicsCallbacks.Trigger;
            SendTrigger(p.A, p.B, which);
            SendTrigger(p.B, p.A, which);
            return;
        }
        // velocities before the step: what the contact met, before its impulse
        var at = p.Count > 0 ? p.Points[0] : (p.A.Transform.Position + p.B.Transform.Position) * 0.5f;
        var va = p.A._body is { } ba && ba.RigidBody != null ? ba.PreStepPointVelocity(at) : Vector3.Zero;
        var vb = p.B._body is { } bb && bb.RigidBody != null ? bb.PreStepPointVelocity(at) : Vector3.Zero;
        SendCollision(p, p.A, p.B, vb - va, false, kind);
        SendCollision(p, p.B, p.A, va - vb, true, kind);
    }

    static void SendCollision(ContactPair p, Collider self, Collider other, Vector3 relative, bool flip, PhysicsCallbacks kind)
    {
        var col = _collision;
        col._collider = other;
        col._relativeVelocity = relative;
        col._count = p.Count;
        for (int i = 0; i < p.Count; i++)
        {
            col._points[i] = new ContactPoint
            {
                Point = p.Points[i],
                Normal = flip ? -p.Normals[i] : p.Normals[i],
                Separation = p.Separations[i],
                ThisCollider = self,
                OtherCollider = other,
            };
        }
        SendTo(self.Entity, kind, col, other);
        var rbObject = self._body?.RigidBody?.Entity;
        if (rbObject != null && rbObject != self.Entity) SendTo(rbObject, kind, col, other);
    }

    static void SendTrigger(Collider self, Collider other, PhysicsCallbacks kind)
    {
        SendTo(self.Entity, kind, null, other);
        var rbObject = self._body?.RigidBody?.Entity;
        if (rbObject != null && rbObject != self.Entity) SendTo(rbObject, kind, null, other);
    }

    /// <summary>Calls the callback on every enabled script of an active object; exceptions are logged.</summary>
    static void SendTo(Entity go, PhysicsCallbacks kind, Contact? collision, Collider other)
    {
        if (go._destroyed || !go.IsActiveInTree) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Script b || !b.IsActiveAndEnabled) continue;
            if ((CallbacksOf(b) & OverrideFlag(kind)) == 0) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsCallbacks.Enter: b.CallContactBegan(collision!); break;
                    case PhysicsCallbacks.Stay: b.CallContactStays(collision!); break;
                    case PhysicsCallbacks.Exit: b.CallContactEnded(collision!); break;
                    case PhysicsCallbacks.Enter | PhysicsCallbacks.Trigger: b.CallZoneEntered(other); break;
                    case PhysicsCallbacks.Stay | PhysicsCallbacks.Trigger: b.CallZoneStays(other); break;
                    case PhysicsCallbacks.Exit | PhysicsCallbacks.Trigger: b.CallZoneLeft(other); break;
                }
            }
            catch (Exception e)
            {
                World.LogCallback(e, b, NameOf(kind));
            }
            // a callback may have switched the object off
            if (go._destroyed || !go.IsActiveInTree) return;
        }
    }

    static PhysicsCallbacks OverrideFlag(PhysicsCallbacks kind) => kind switch
    {
        PhysicsCallbacks.Enter => PhysicsCallbacks.ContactBegan,
        PhysicsCallbacks.Stay => PhysicsCallbacks.ContactStays,
        PhysicsCallbacks.Exit => PhysicsCallbacks.ContactEnded,
        PhysicsCallbacks.Enter | PhysicsCallbacks.Trigger => PhysicsCallbacks.ZoneEntered,
        PhysicsCallbacks.Stay | PhysicsCallbacks.Trigger => PhysicsCallbacks.ZoneStays,
        _ => PhysicsCallbacks.ZoneLeft,
    };

    static string NameOf(PhysicsCallbacks kind) => kind switch
    {
        PhysicsCallbacks.Enter => "ContactBegan",
        PhysicsCallbacks.Stay => "ContactStays",
        PhysicsCallbacks.Exit => "ContactEnded",
        PhysicsCallbacks.Enter | PhysicsCallbacks.Trigger => "ZoneEntered",
        PhysicsCallbacks.Stay | PhysicsCallbacks.Trigger => "ZoneStays",
        _ => "ZoneLeft",
    };

    /// <summary>Which physics callbacks a script's type overrides (so the rest are not called every step).</summary>
    static PhysicsCallbacks CallbacksOf(Script b)
    {
        var t = b.GetType();
        if (_callbackCache.TryGetValue(t, out var m)) return m;
        m = PhysicsCallbacks.None;
        if (Overrides(t, "ContactBegan", typeof(Contact))) m |= PhysicsCallbacks.ContactBegan;
        if (Overrides(t, "ContactStays", typeof(Contact))) m |= PhysicsCallbacks.ContactStays;
        if (Overrides(t, "ContactEnded", typeof(Contact))) m |= PhysicsCallbacks.ContactEnded;
        if (Overrides(t, "ZoneEntered", typeof(Collider))) m |= PhysicsCallbacks.ZoneEntered;
        if (Overrides(t, "ZoneStays", typeof(Collider))) m |= PhysicsCallbacks.ZoneStays;
        if (Overrides(t, "ZoneLeft", typeof(Collider))) m |= PhysicsCallbacks.ZoneLeft;
        _callbackCache[t] = m;
        return m;
    }

    static bool Overrides(Type t, string name, Type arg)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, new[] { arg });
        return mi != null && mi.DeclaringType != typeof(Script);
    }

    static Collider? ColliderOf(object? shape) => (shape as IColliderShape)?.Collider;

    /// <summary>Skips ignored pairs before Jitter tests them.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        public static readonly PairFilter Instance = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (_ignored.Count == 0) return true;
            var a = ColliderOf(proxyA);
            var b = ColliderOf(proxyB);
            return a == null || b == null || !_ignored.Contains(PairKey(a._id, b._id));
        }
    }

    /// <summary>
    /// Gives the contact of two shapes the friction and bounciness of their colliders. Jitter keeps one contact
    /// record per shape pair, made on first touch with its own rule over the two bodies; it registers the contact
    /// right after this filter under the same ordered shape ids, so the record found or made here is the one it
    /// solves. Written every step, so a change on a collider reaches a contact in progress.
    /// </summary>
    static void ApplySurface(RigidBodyShape shapeA, RigidBodyShape shapeB, Collider a, Collider b)
    {
        var jitter = _world!;
        jitter.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        data.Friction = Collider.CombinedFriction(a, b);
        data.Restitution = Collider.CombinedBounciness(a, b);
    }

    /// <summary>
    /// Records touching pairs for the callbacks; a pair with a trigger is recorded as an overlap and gets no
    /// response. Mesh contacts go through Jitter's edge filter so bodies do not snag on inner edges.
    /// </summary>
    sealed class ContactFilter : INarrowPhaseFilter
    {
        public static readonly ContactFilter Instance = new();
        readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            var a = ColliderOf(shapeA);
            var b = ColliderOf(shapeB);
            if (a == null || b == null) return true;
            if (a._destroyed || b._destroyed) return false;
            if (a._isTrigger || b._isTrigger)
            {
                if (penetration >= -TouchSlop) Record(a, b, true, pointA, pointB, normal, penetration);
                return false;
            }
            if ((shapeA is TriangleShape || shapeB is TriangleShape) &&
                !_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                return false;
            if (penetration >= -TouchSlop) Record(a, b, false, pointA, pointB, normal, penetration);
            if (!a.HasDefaultSurface || !b.HasDefaultSurface) ApplySurface(shapeA, shapeB, a, b);
            return true;
        }
    }
}

[Flags]
internal enum PhysicsCallbacks
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
    Trigger = 8,
    ContactBegan = 16,
    ContactStays = 32,
    ContactEnded = 64,
    ZoneEntered = 128,
    ZoneStays = 256,
    ZoneLeft = 512,
}
