using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Contact begin and end: the narrow phase's filter records every solid pair it finds touching during a step,
/// and after the step this step's set is held against the last one's. The two sets are kept and swapped, so a
/// running race allocates nothing here.
/// </summary>
internal sealed class ContactEvents(World world, PhysicsMembership members)
{
    static readonly Comparison<Touch> ByPair = static (a, b) => a.Lo.Id != b.Lo.Id ? a.Lo.Id.CompareTo(b.Lo.Id) : a.Hi.Id.CompareTo(b.Hi.Id);

    Dictionary<long, Touch> _touching = new(), _touchingLast = new();
    readonly List<Touch> _ended = new(), _begun = new();
    readonly Contact _contact = new();

    /// <summary>
    /// Called by the narrow phase for every solid pair it finds touching: records the pair and says whether its
    /// contact may push. The world always steps on the caller's thread (<see cref="PhysicsWorld.Step"/>), so no lock.
    /// </summary>
    public bool Report(Collider a, Collider b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        if (members.IsIgnored(a, b)) return false;
        var key = PhysicsMembership.PairKey(a, b);
        ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, key, out _);
        var aIsLo = a.Id < b.Id;
        touch.Lo = aIsLo ? a : b;
        touch.Hi = aIsLo ? b : a;
        // The narrow phase's normal pushes B away from A.
        Vector3 n = normal;
        touch.Normal = aIsLo ? n : -n;
        touch.Points[0] = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
        touch.Count = 1;
        return true;
    }

    /// <summary>After a step: the pairs that stopped and started touching, in the order of their pairs.</summary>
    public void Diff()
    {
        // A contact the narrow phase skipped this step still holds while the manifold keeps it.
        foreach (var (key, last) in _touchingLast)
            if (!_touching.ContainsKey(key) && StillTouching(last)) _touching[key] = last;

        _ended.Clear();
        _begun.Clear();
        foreach (var (key, t) in _touchingLast) if (!_touching.ContainsKey(key)) _ended.Add(t);
        foreach (var (key, t) in _touching) if (!_touchingLast.ContainsKey(key)) _begun.Add(WithManifold(t));
        (_touchingLast, _touching) = (_touching, _touchingLast);
        _touching.Clear();
        // The narrow phase meets pairs in an order of its own that differs from one process to the next; the hooks
        // (knock-backs adding up) hear them in the order of the pairs instead, so a seed replays.
        _ended.Sort(ByPair);
        _begun.Sort(ByPair);
    }

    /// <summary>Raises what <see cref="Diff"/> found: ends first, then begins.</summary>
    public void Deliver()
    {
        foreach (var t in _ended) Deliver(t, PhysicsHooks.Kind.End);
        foreach (var t in _begun) Deliver(t, PhysicsHooks.Kind.Begin);
    }

    bool StillTouching(in Touch t)
    {
        if (t.Lo.IsTrigger || t.Hi.IsTrigger || members.IsIgnored(t.Lo, t.Hi)) return false;
        if (!FindArbiter(t, out var arbiter)) return false;
        return (arbiter.Handle.Data.UsageMask & 0xFF) != 0;
    }

    bool FindArbiter(in Touch t, out Arbiter arbiter)
    {
        arbiter = null!;
        if (t.Lo.Shape is not { } a || t.Hi.Shape is not { } b) return false;
        var (id0, id1) = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
        if (!world.GetArbiter(id0, id1, out var found) || found == null) return false;
        arbiter = found;
        return true;
    }

    /// <summary>The begin of a contact carries every point of the manifold when the world kept one.</summary>
    Touch WithManifold(Touch t)
    {
        if (!FindArbiter(t, out var arbiter)) return t;
        ref var data = ref arbiter.Handle.Data;
        var count = 0;
        AddPoint(ref t, ref count, arbiter, ref data.Contact0, data.UsageMask, ContactData.MaskContact0);
        AddPoint(ref t, ref count, arbiter, ref data.Contact1, data.UsageMask, ContactData.MaskContact1);
        AddPoint(ref t, ref count, arbiter, ref data.Contact2, data.UsageMask, ContactData.MaskContact2);
        AddPoint(ref t, ref count, arbiter, ref data.Contact3, data.UsageMask, ContactData.MaskContact3);
        if (count > 0) t.Count = count;
        return t;
    }

    static void AddPoint(ref Touch t, ref int count, Arbiter arbiter, ref ContactData.Contact contact, uint usage, uint mask)
    {
        // Bits 0-3 mark live points, bits 4-7 points used in the last solve.
        if ((usage & (mask | mask << 4)) == 0) return;
        Vector3 onFirst = arbiter.Body1.Position + contact.RelativePosition1;
        Vector3 onSecond = arbiter.Body2.Position + contact.RelativePosition2;
        t.Points[count++] = (onFirst + onSecond) * 0.5f;
    }

    void Deliver(Touch t, PhysicsHooks.Kind kind)
    {
        ReadOnlySpan<Vector3> points = t.Points;
        points = points[..t.Count];
        _contact.Set(t.Lo, t.Hi, -t.Normal, points);
        PhysicsHooks.Notify(t.Lo, kind, t.Hi, _contact);
        _contact.Set(t.Hi, t.Lo, t.Normal, points);
        PhysicsHooks.Notify(t.Hi, kind, t.Lo, _contact);
    }
}
