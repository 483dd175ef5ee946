using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A scene's physics over a Jitter2 world, created by the scene's first collider or rigid body and let go with its
/// last one. Each fixed step: take in what changed in the scene (<see cref="BodySync"/>), advance the world in steps
/// of at most 1/60 s, write the dynamic bodies back into their transforms, then raise the contact hooks
/// (<see cref="ContactEvents"/>) and the trigger hooks (<see cref="TriggerEvents"/>). Pairs meet when at least one
/// side is dynamic: a kinematic body neither touches nor triggers a static collider or another kinematic body.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSimulation
{
    /// <summary>Jitter2 is tuned for world steps of at most this length; a longer step is split.</summary>
    public const float MaxWorldStep = 1f / 60f;
    internal const int MaxContactPoints = 4;

    readonly Scene _scene;
    readonly World _world = new();
    readonly PhysicsMembership _members = new();
    readonly BodySync _sync;
    readonly ContactEvents _contacts;
    readonly TriggerEvents _triggers;
    readonly RayQueries _rays;
    readonly PairTable _pairs;
    bool _stepping, _disposed;

    PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _sync = new BodySync(_world, _members);
        _contacts = new ContactEvents(_world, _members);
        _triggers = new TriggerEvents(_members);
        _rays = new RayQueries(_world);
        _pairs = new PairTable(_world);
        var filter = new PairFilter(_triggers, _contacts);
        _world.NarrowPhaseFilter = filter;
        _world.BroadPhaseFilter = filter;
        // The regular solver takes contacts in an order that changes from one process to the next, so a
        // seeded race would not replay; the repeatable order costs a little.
        _world.SolveMode = SolveMode.Deterministic;
        // One sweep pass a step finds a fast barrel's first hit, which is the one that matters; the three further
        // passes Jitter2 makes by default cost a course a third of its simulation time.
        _world.CcdIterations = 1;
        WorldTables.Presize(_world);
        WarmNarrowPhase();
    }

    [ThreadStatic] static bool t_narrowPhaseWarm;

    /// <summary>
    /// Jitter2's narrow phase makes the scratch tables of its deep-penetration solver (some 37 KB, one set a thread)
    /// the first time two shapes sink into each other, which in a race is a frame in its first seconds. One query of
    /// two overlapping boxes when the first world is made moves that to the level's build; the tables are scratch,
    /// filled again by every query, so nothing a step finds changes.
    /// </summary>
    static void WarmNarrowPhase()
    {
        if (t_narrowPhaseWarm) return;
        t_narrowPhaseWarm = true;
        var box = new BoxShape(1);
        var orientation = JQuaternion.Identity;
        var offset = new JVector(0.1f, 0.05f, 0.02f);
        NarrowPhase.Collision(box, box, orientation, offset, out _, out _, out _, out _);
    }

    /// <summary>The scene's physics world, created on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        switch (scene.Physics)
        {
            case PhysicsWorld world: return world;
            case null: var created = new PhysicsWorld(scene); scene.Physics = created; return created;
            default: throw new InvalidOperationException("the scene already runs another physics simulation");
        }
    }

    public Scene Scene => _scene;

    /// <summary>The broad phase's table of candidate pairs, kept small (<see cref="PairTable"/>).</summary>
    internal PairTable Pairs => _pairs;

    /// <summary>The Jitter2 world underneath, for the benchmarks that hold it against a bare one.</summary>
    internal World JitterWorld => _world;

    /// <summary>Stopwatch ticks spent inside Jitter2's own steps, for the benchmark that weighs what the engine adds.</summary>
    internal long WorldTicks { get; private set; }

    internal void Register(RigidBody body) => _members.Add(body, this);

    internal void Unregister(RigidBody body)
    {
        if (body.World != this) return;
        _sync.Forget(body);
        _members.Remove(body);
        DisposeIfEmpty();
    }

    internal void Register(Collider collider) => _members.Add(collider, this);

    internal void Unregister(Collider collider)
    {
        if (collider.World != this) return;
        _sync.RemoveShape(collider);
        _members.Remove(collider);
        DisposeIfEmpty();
    }

    void DisposeIfEmpty()
    {
        if (!_members.IsEmpty) return;
        _disposed = true;
        _world.Dispose();
        if (ReferenceEquals(_scene.Physics, this)) _scene.Physics = null;
    }

    public void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        // Whole world steps, each with its own collision detection. One world step in Jitter2's own substeps would
        // detect once a game step and cost a third less, but racers then meet and knock each other off the course
        // more often: level two's autopilot won 42 of 60 seeded races instead of 52.
        var substeps = Math.Max(1, (int)MathF.Ceiling(dt / MaxWorldStep - 1e-4f));
        var h = dt / substeps;
        var gravity = _scene.Context.Gravity;
        _sync.BeforeStep(dt, h, gravity);
        _world.Gravity = gravity;
        _stepping = true;
        try
        {
            // One thread: a world this small gains nothing from the pool, and a seeded run replays exactly.
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < substeps; i++) _world.Step(h, multiThread: false);
            WorldTicks += Stopwatch.GetTimestamp() - started;
        }
        finally { _stepping = false; }
        _pairs.Fit();
        _sync.AfterStep(dt);
        // Both sets are read before any hook runs. Hooks may destroy, create, switch triggers or ignore pairs: all of
        // it lands in the next step.
        _contacts.Diff();
        _triggers.Diff();
        _contacts.Deliver();
        _triggers.Deliver();
        _scene.PhysicsSteps++;
    }

    /// <summary>Stops the pair from touching (and from meeting as a trigger) while <paramref name="ignore"/> holds.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        _members.Ignore(a, b, ignore);
    }

    public bool IsCollisionIgnored(Collider a, Collider b) => _members.IsIgnored(a, b);

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, triggers included.</summary>
    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
    {
        Raycast(origin, direction, maxDistance);
        return _rays.Hits.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the nearest hits, nearest first, and returns how many it
    /// wrote; hits beyond the buffer's length are left out.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, Span<RayHit> results)
    {
        Raycast(origin, direction, maxDistance);
        var hits = _rays.Hits;
        var n = Math.Min(results.Length, hits.Count);
        for (var i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    void Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        _rays.Hits.Clear();
        if (_disposed) return;
        if (_stepping) throw new InvalidOperationException("ray queries cannot run while the world steps");
        // What came or went since the last step is seen by the ray; poses wait for the step.
        if (_sync.Dirty) _sync.TakeInMembers();
        _rays.Cast(origin, direction, maxDistance);
    }
}
