using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Trigger enter and exit. A pair with a trigger volume in it never reaches the narrow phase: the broad phase's filter
/// claims it, tests the two shapes for overlap itself and records the pair; after the step this step's set is held
/// against the last one's. An overlap test is far cheaper than the narrow phase's penetration search, and no contact
/// is made only to be thrown away.
/// </summary>
/// <remarks>
/// Sleeping never hides a pair here: the bodies that move never sleep, and a pair counts only when one side moves
/// (a static or kinematic collider does not enter a static trigger), so every pair that can overlap is handed to the
/// filter every step while the two boxes overlap. A body that has just come in is paired by the broad phase from its
/// second step on, as a contact would be. A collider that leaves the simulation (destroyed, switched off, its object
/// deactivated) simply stops being seen, and its pairs exit on that step.
/// </remarks>
internal sealed class TriggerEvents(PhysicsMembership members)
{
    static readonly Comparison<Pair> ByPair = static (a, b) => a.Lo.Id != b.Lo.Id ? a.Lo.Id.CompareTo(b.Lo.Id) : a.Hi.Id.CompareTo(b.Hi.Id);

    readonly record struct Pair(Collider Lo, Collider Hi);

    Dictionary<long, Pair> _seen = new(), _inside = new();
    readonly List<Pair> _exited = new(), _entered = new();

    /// <summary>
    /// Called by the broad phase for a pair of which at least one side is a trigger: records the pair if the two
    /// really overlap. The world always steps on the caller's thread, so no lock.
    /// </summary>
    public void Collect(RigidBodyShape shapeA, Collider a, RigidBodyShape shapeB, Collider b)
    {
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic) return;
        if (members.IsIgnored(a, b)) return;
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        if (!NarrowPhase.Overlap(shapeA, shapeB, da.Orientation, db.Orientation, da.Position, db.Position)) return;
        var key = PhysicsMembership.PairKey(a, b);
        _seen[key] = a.Id < b.Id ? new Pair(a, b) : new Pair(b, a);
    }

    /// <summary>After a step: the pairs that stopped and started overlapping, in the order of their pairs.</summary>
    public void Diff()
    {
        _exited.Clear();
        _entered.Clear();
        foreach (var (key, p) in _inside) if (!_seen.ContainsKey(key)) _exited.Add(p);
        foreach (var (key, p) in _seen) if (!_inside.ContainsKey(key)) _entered.Add(p);
        (_inside, _seen) = (_seen, _inside);
        _seen.Clear();
        // The broad phase meets pairs in an order of its own; the hooks (which coin counts first) hear them in the
        // order of the pairs, so a seed replays.
        _exited.Sort(ByPair);
        _entered.Sort(ByPair);
    }

    /// <summary>Raises what <see cref="Diff"/> found: exits first, then enters.</summary>
    public void Deliver()
    {
        foreach (var p in CollectionsMarshal.AsSpan(_exited))
        {
            PhysicsHooks.Notify(p.Lo, PhysicsHooks.Kind.Exit, p.Hi, null);
            PhysicsHooks.Notify(p.Hi, PhysicsHooks.Kind.Exit, p.Lo, null);
        }
        foreach (var p in CollectionsMarshal.AsSpan(_entered))
        {
            PhysicsHooks.Notify(p.Lo, PhysicsHooks.Kind.Enter, p.Hi, null);
            PhysicsHooks.Notify(p.Hi, PhysicsHooks.Kind.Enter, p.Lo, null);
        }
    }
}
