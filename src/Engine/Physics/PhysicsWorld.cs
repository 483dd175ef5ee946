using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A scene's physics over a Jitter2 world, created by the scene's first collider or rigid body and
/// let go with its last one. Each fixed step: take in what changed in the scene (objects that came,
/// went, were switched off, moved by hand), advance the world in substeps of at most 1/60 s, write
/// the dynamic bodies back into their transforms, then raise the contact and trigger hooks.
/// Pairs meet when at least one side is dynamic: a kinematic body neither touches nor triggers a
/// static collider or another kinematic body.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSimulation
{
    /// <summary>Jitter2 is tuned for world steps of at most this length; a longer step is split.</summary>
    public const float MaxWorldStep = 1f / 60f;
    internal const int MaxContactPoints = 4;
    /// <summary>A body sweeps (continuous collision) when one world step would carry it this fraction of its smallest extent.</summary>
    const float SweepFraction = 0.25f;

    static readonly Comparison<Touch> ByPair = static (a, b) => a.Lo.Id != b.Lo.Id ? a.Lo.Id.CompareTo(b.Lo.Id) : a.Hi.Id.CompareTo(b.Hi.Id);

    static readonly Comparison<RayHit> ByDistance = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);

    readonly Scene _scene;
    readonly World _world = new();
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly HashSet<long> _ignored = new();
    readonly object _reportLock = new();
    Dictionary<long, Touch> _touching = new(), _touchingLast = new();
    Dictionary<long, Touch> _overlaps = new(), _overlapsLast = new();
    readonly List<Touch> _ended = new(), _begun = new(), _exited = new(), _entered = new();
    readonly List<IDynamicTreeProxy> _proxies = new();
    readonly List<RayHit> _hits = new();
    readonly List<Arbiter> _doomed = new();
    readonly Contact _contact = new();
    bool _membershipDirty, _attachDirty, _stepping, _disposed;

    PhysicsWorld(Scene scene)
    {
        _scene = scene;
        var filter = new PairFilter(this);
        _world.NarrowPhaseFilter = filter;
        _world.BroadPhaseFilter = filter;
        // Static colliders sleep (two sleeping bodies are never tested against each other, and a course's
        // pieces overlap by the hundred); the bodies that move never do, see AddBody.
        // The regular solver takes contacts in an order that changes from one process to the next, so a
        // seeded race would not replay; the repeatable order costs a little.
        _world.SolveMode = SolveMode.Deterministic;
        // One sweep pass a step finds a fast barrel's first hit, which is the one that matters; the three further
        // passes Jitter2 makes by default cost a course a third of its simulation time.
        _world.CcdIterations = 1;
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

    /// <summary>The Jitter2 world underneath, for the benchmarks that hold it against a bare one.</summary>
    internal World JitterWorld => _world;

    /// <summary>Stopwatch ticks spent inside Jitter2's own steps, for the benchmark that weighs what the engine adds.</summary>
    internal long WorldTicks { get; private set; }

    // ---- membership ------------------------------------------------------------------------

    internal void Register(RigidBody body)
    {
        if (body.World == this) return;
        body.World = this;
        _bodies.Add(body);
        _membershipDirty = true;
    }

    internal void Unregister(RigidBody body)
    {
        if (body.World != this) return;
        if (body.Handle != null) RemoveBody(body);
        _bodies.Remove(body);
        body.World = null;
        _attachDirty = _membershipDirty = true;
        DisposeIfEmpty();
    }

    internal void Register(Collider collider)
    {
        if (collider.World == this) return;
        collider.World = this;
        _colliders.Add(collider);
        _membershipDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this) return;
        RemoveShape(collider);
        _colliders.Remove(collider);
        collider.World = null;
        if (_ignored.Count > 0)
        {
            var id = collider.Id;
            _ignored.RemoveWhere(key => (int)(key >> 32) == id || (int)key == id);
        }
        DisposeIfEmpty();
    }

    void DisposeIfEmpty()
    {
        if (_bodies.Count > 0 || _colliders.Count > 0) return;
        _disposed = true;
        _world.Dispose();
        if (ReferenceEquals(_scene.Physics, this)) _scene.Physics = null;
    }

    // ---- the step --------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        SyncBodies(dt);
        SyncColliders(poses: true);
        FinishBodies();
        var substeps = Math.Max(1, (int)MathF.Ceiling(dt / MaxWorldStep - 1e-4f));
        var h = dt / substeps;
        SetSweeping(h);
        _world.Gravity = PhysicsQueries.Gravity;
        _stepping = true;
        try
        {
            // One thread: a world this small gains nothing from the pool, and a seeded run replays exactly.
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < substeps; i++) _world.Step(h, multiThread: false);
            WorldTicks += Stopwatch.GetTimestamp() - started;
        }
        finally { _stepping = false; }
        PullBodies(dt);
        RaiseEvents();
    }

    /// <summary>Bodies that came or went and, given a step length, the poses and damping of those that stay.</summary>
    void SyncBodies(float dt = 0)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var live = body.SceneObject.ActiveInHierarchy;
            if (live != (body.Handle != null))
            {
                if (live) AddBody(body); else RemoveBody(body);
                _attachDirty = true;
            }
            if (dt > 0 && body.Handle is { } handle) PushBody(body, handle, dt);
        }
    }

    void AddBody(RigidBody body)
    {
        var t = body.Transform;
        var handle = _world.CreateRigidBody();
        // A sleeping body is not tested, and its triggers would seem to be left. (Ten years: TimeSpan.MaxValue
        // does not survive the trip through the body's seconds and back.)
        handle.DeactivationTime = TimeSpan.FromDays(3650);
        handle.Damping = (0, 0); // ours is per second, applied in PushBody
        handle.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        handle.AffectedByGravity = body.UseGravity;
        handle.AllowedMotion = RigidBody.AllowedMotion(body.Constraints);
        handle.Position = t.Position;
        handle.Orientation = t.Rotation;
        handle.Velocity = body.StoredVelocity;
        handle.AngularVelocity = body.StoredAngularVelocity;
        body.Handle = handle;
        body.MassDirty = true;
        body.DrivenByTransform = false;
        body.SyncedPosition = t.Position;
        body.SyncedRotation = t.Rotation;
        body.Watch.Capture(t);
    }

    void RemoveBody(RigidBody body)
    {
        // Its colliders find a new home (or go static) on the next pass.
        foreach (var c in _colliders)
            if (c.Body == body) RemoveShape(c);
        body.KeepMotion();
        _world.Remove(body.Handle!);
        body.Handle = null;
    }

    void PushBody(RigidBody body, JBody handle, float dt)
    {
        var t = body.Transform;
        if (body.IsKinematic)
        {
            // A kinematic body moved by hand travels there over the step, so it pushes what it meets.
            body.DrivenByTransform = body.Watch.Changed(t);
            if (!body.DrivenByTransform) return;
            JVector target = t.Position;
            handle.Velocity = (target - handle.Position) * (1 / dt);
            handle.AngularVelocity = AngularVelocityBetween(handle.Orientation, t.Rotation, dt);
            return;
        }
        if (body.Watch.Changed(t))
        {
            var position = t.Position;
            var rotation = t.Rotation;
            if (position != body.SyncedPosition) handle.Position = position;
            // A turn alone (steered bodies turn every step) is written straight into the body: the property
            // would throw away the contacts and costs as much as a dozen collision tests. The step
            // refreshes the bounds and the world inertia itself.
            if (rotation != body.SyncedRotation) handle.Data.Orientation = rotation;
            body.SyncedPosition = position;
            body.SyncedRotation = rotation;
            body.Watch.Capture(t);
        }
    }

    /// <summary>Mass and inertia of bodies whose shapes changed, and contacts to forget.</summary>
    void FinishBodies()
    {
        foreach (var body in _bodies)
        {
            if (body.Handle is not { } handle) continue;
            if (body.DropContacts)
            {
                body.DropContacts = false;
                DropArbiters(handle, null);
            }
            if (body.MassDirty) UpdateMass(body, handle);
        }
    }

    void UpdateMass(RigidBody body, JBody handle)
    {
        body.MassDirty = false;
        var sum = JSymmetricMatrix.Zero;
        var volume = 0f;
        var minExtent = float.PositiveInfinity;
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        foreach (var shape in handle.Shapes)
        {
            // Triggers are not matter: they neither weigh nor sweep.
            if (shape is not IColliderShape { Collider.IsTrigger: false }) continue;
            shape.CalculateMassInertia(out var inertia, out _, out var mass);
            sum = sum + inertia;
            volume += mass;
            shape.CalculateBoundingBox(in identity, in origin, out var box);
            var size = box.Max - box.Min;
            minExtent = MathF.Min(minExtent, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        var tensor = volume > 0 ? sum * (body.Mass / volume) : JSymmetricMatrix.Identity * body.Mass;
        handle.SetMassInertia(in tensor, body.Mass);
        body.MinExtent = minExtent;
    }

    void SetSweeping(float h)
    {
        foreach (var body in _bodies)
        {
            if (body.Handle is not { } handle) continue;
            var sweep = handle.Velocity.Length() * h > SweepFraction * body.MinExtent;
            if (handle.EnableCcd != sweep) handle.EnableCcd = sweep;
        }
    }

    /// <summary>
    /// Colliders that came, went, changed shape or moved to another body; with <paramref name="poses"/>,
    /// also static colliders moved by hand and child colliders moved under their body.
    /// </summary>
    void SyncColliders(bool poses)
    {
        var attach = _attachDirty;
        _attachDirty = false;
        _membershipDirty = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            bool live, moved = false;
            if (c.Shape == null) live = c.Enabled && c.SceneObject.ActiveInHierarchy;
            else if (c.Body == null) { moved = c.Watch.Changed(t, out var active); live = c.Enabled && active; }
            // On its body's own object a collider is active exactly when its body is in the simulation.
            else live = c.Enabled && (c.Body.SceneObject == c.SceneObject || c.SceneObject.ActiveInHierarchy);

            if (!live)
            {
                if (c.Shape != null) RemoveShape(c);
                continue;
            }
            if (c.Shape == null || attach)
            {
                var host = FindHost(c);
                if (c.Shape != null && host != c.Body) RemoveShape(c);
                if (c.Shape == null)
                {
                    c.Body = host;
                    Build(c);
                    continue;
                }
            }
            if (c.DropContacts)
            {
                c.DropContacts = false;
                DropArbiters(c.Shape.RigidBody, c.Shape);
            }
            if (c.ShapeDirty) Build(c);
            else if (poses && (c.Body != null || moved)) FollowPose(c);
        }
    }

    /// <summary>The nearest body above the collider that is in the simulation; null for static.</summary>
    static RigidBody? FindHost(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body?.Handle != null) return body;
        }
        return null;
    }

    void FollowPose(Collider c)
    {
        var t = c.Transform;
        if (c.Body != null)
        {
            if (!RelativePose(c, c.Body, out var offset, out var rotation))
            {
                // Moved out from under its body: find it a new home.
                RemoveShape(c);
                _attachDirty = true;
                return;
            }
            if (offset != c.BuiltOffset || rotation != c.BuiltRotation || t.LossyScale != c.BuiltScale) Build(c);
            return;
        }
        if (t.LossyScale != c.BuiltScale) { Build(c); return; }
        var host = c.StaticHost!;
        host.Position = t.Position;
        host.Orientation = t.Rotation;
        c.Watch.Capture(t);
    }

    /// <summary>
    /// The collider's placement in its body's frame: local transforms composed from the collider up to
    /// the body, then the body's own scale (the simulation body has none). False when the body is no
    /// longer above the collider.
    /// </summary>
    static bool RelativePose(Collider c, RigidBody body, out Vector3 offset, out Quaternion rotation)
    {
        var p = c.Center;
        var r = Quaternion.Identity;
        var bodyTransform = body.Transform;
        var t = c.Transform;
        for (; t != null && t != bodyTransform; t = t.Parent)
        {
            p = t.LocalPosition + Vector3.Transform(t.LocalScale * p, t.LocalRotation);
            r = t.LocalRotation * r;
        }
        offset = bodyTransform.LossyScale * p;
        rotation = r;
        return t != null;
    }

    void Build(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        Vector3 offset;
        var rotation = Quaternion.Identity;
        if (c.Body != null)
        {
            if (!RelativePose(c, c.Body, out offset, out rotation))
            {
                RemoveShape(c);
                _attachDirty = true;
                return;
            }
        }
        else offset = scale * c.Center;

        RigidBodyShape shape;
        try
        {
            if (!(offset.Length() <= Collider.MaxSize)) throw new Collider.OutOfReachException();
            shape = c.CreateShape(Vector3.Abs(scale));
        }
        catch (Collider.OutOfReachException) { throw c.OutOfReach(); }
        if (offset != Vector3.Zero || rotation != Quaternion.Identity)
            shape = new ColliderPlacedShape(c, shape, offset, JMatrix.CreateFromQuaternion(rotation));
        if (c.Body != null)
        {
            var handle = c.Body.Handle!;
            if (c.Shape != null) handle.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            handle.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Body.MassDirty = true;
        }
        else
        {
            var host = c.StaticHost;
            if (host == null)
            {
                host = _world.CreateRigidBody();
                host.MotionType = MotionType.Static;
                host.DeactivationTime = TimeSpan.Zero; // asleep from its first step, see the constructor
                c.StaticHost = host;
            }
            else if (c.Shape != null) host.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            host.Position = t.Position;
            host.Orientation = t.Rotation;
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Watch.Capture(t);
        }
        c.Shape = shape;
        c.BuiltScale = scale;
        c.BuiltOffset = offset;
        c.BuiltRotation = rotation;
        c.ShapeDirty = false;
        c.DropContacts = false; // a new shape starts without contacts
    }

    /// <summary>Takes the collider's shape out of the simulation.</summary>
    void RemoveShape(Collider c)
    {
        if (c.Shape == null) return;
        if (c.StaticHost != null)
        {
            _world.Remove(c.StaticHost);
            c.StaticHost = null;
        }
        else if (c.Body?.Handle is { } handle)
        {
            handle.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Body.MassDirty = true;
        }
        c.Shape = null;
        c.Body = null;
    }

    /// <summary>Forgets the contacts of a body, or of one of its shapes, so they stop pushing now.</summary>
    void DropArbiters(JBody? handle, RigidBodyShape? only)
    {
        if (handle == null) return;
        _doomed.Clear();
        foreach (var arbiter in handle.Contacts)
        {
            if (only != null)
            {
                var key = arbiter.Handle.Data.Key;
                if (key.Key1 != only.ShapeId && key.Key2 != only.ShapeId) continue;
            }
            _doomed.Add(arbiter);
        }
        foreach (var arbiter in _doomed) _world.Remove(arbiter);
        _doomed.Clear();
    }

    void PullBodies(float dt)
    {
        foreach (var body in _bodies)
        {
            if (body.Handle is not { } handle) continue;
            var t = body.Transform;
            // Damping acts after the step, so a velocity the game writes carries the body that far before it
            // decays: a runner set to 20 units a second covers 20 units a second.
            if (!body.IsKinematic)
            {
                if (body.LinearDamping > 0) handle.Velocity = handle.Velocity * MathF.Exp(-body.LinearDamping * dt);
                if (body.AngularDamping > 0) handle.AngularVelocity = handle.AngularVelocity * MathF.Exp(-body.AngularDamping * dt);
            }
            if (body.IsKinematic)
            {
                if (body.DrivenByTransform)
                {
                    // It arrived; it stays until its transform moves again.
                    handle.Velocity = JVector.Zero;
                    handle.AngularVelocity = JVector.Zero;
                    body.Watch.Capture(t);
                    continue;
                }
                if (handle.Velocity == JVector.Zero && handle.AngularVelocity == JVector.Zero) continue;
            }
            t.Position = handle.Position;
            t.Rotation = handle.Orientation;
            body.SyncedPosition = t.Position;
            body.SyncedRotation = t.Rotation;
            body.Watch.Capture(t);
        }
    }

    static JVector AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var s = axis.Length();
        if (s < 1e-7f) return JVector.Zero;
        var angle = 2 * MathF.Atan2(s, delta.W);
        return axis * (angle / (s * dt));
    }

    // ---- contacts and triggers -------------------------------------------------------------

    static long PairKey(Collider a, Collider b)
    {
        var (lo, hi) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// Called by the narrow phase for every pair it finds touching, possibly from worker threads:
    /// records the pair and says whether its contact may push.
    /// </summary>
    internal bool Report(Collider a, Collider b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var key = PairKey(a, b);
        if (_ignored.Count > 0 && _ignored.Contains(key)) return false;
        var trigger = a.IsTrigger || b.IsTrigger;
        lock (_reportLock)
        {
            ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(trigger ? _overlaps : _touching, key, out _);
            var aIsLo = a.Id < b.Id;
            touch.Lo = aIsLo ? a : b;
            touch.Hi = aIsLo ? b : a;
            // The narrow phase's normal pushes B away from A.
            Vector3 n = normal;
            touch.Normal = aIsLo ? n : -n;
            touch.Points[0] = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
            touch.Count = 1;
        }
        return !trigger;
    }

    void RaiseEvents()
    {
        // A contact the narrow phase skipped this step still holds while the manifold keeps it.
        foreach (var (key, last) in _touchingLast)
            if (!_touching.ContainsKey(key) && StillTouching(last)) _touching[key] = last;

        _ended.Clear(); _begun.Clear(); _exited.Clear(); _entered.Clear();
        Diff(_touchingLast, _touching, _ended, _begun);
        Diff(_overlapsLast, _overlaps, _exited, _entered);
        (_touchingLast, _touching) = (_touching, _touchingLast);
        (_overlapsLast, _overlaps) = (_overlaps, _overlapsLast);
        _touching.Clear();
        _overlaps.Clear();
        // The narrow phase meets pairs in an order of its own that differs from one process to the next; the hooks
        // (knock-backs adding up, which coin counts first) hear them in the order of the pairs instead, so a seed replays.
        _ended.Sort(ByPair); _begun.Sort(ByPair); _exited.Sort(ByPair); _entered.Sort(ByPair);

        // Hooks may destroy, create, switch triggers or ignore pairs: all of it lands in the next step.
        foreach (var t in _ended) DeliverContact(t, begin: false);
        foreach (var t in _begun) DeliverContact(WithManifold(t), begin: true);
        foreach (var t in _exited) { Notify(t.Lo, Hook.Exit, t.Hi); Notify(t.Hi, Hook.Exit, t.Lo); }
        foreach (var t in _entered) { Notify(t.Lo, Hook.Enter, t.Hi); Notify(t.Hi, Hook.Enter, t.Lo); }
    }

    static void Diff(Dictionary<long, Touch> before, Dictionary<long, Touch> now, List<Touch> gone, List<Touch> came)
    {
        foreach (var (key, t) in before) if (!now.ContainsKey(key)) gone.Add(t);
        foreach (var (key, t) in now) if (!before.ContainsKey(key)) came.Add(t);
    }

    bool StillTouching(in Touch t)
    {
        if (t.Lo.IsTrigger || t.Hi.IsTrigger || _ignored.Contains(PairKey(t.Lo, t.Hi))) return false;
        if (!FindArbiter(t, out var arbiter)) return false;
        return (arbiter.Handle.Data.UsageMask & 0xFF) != 0;
    }

    bool FindArbiter(in Touch t, out Arbiter arbiter)
    {
        arbiter = null!;
        if (t.Lo.Shape is not { } a || t.Hi.Shape is not { } b) return false;
        var (id0, id1) = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
        if (!_world.GetArbiter(id0, id1, out var found) || found == null) return false;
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

    enum Hook { Begin, End, Enter, Exit }

    void DeliverContact(Touch t, bool begin)
    {
        ReadOnlySpan<Vector3> points = t.Points;
        points = points[..t.Count];
        var kind = begin ? Hook.Begin : Hook.End;
        _contact.Set(t.Lo, t.Hi, -t.Normal, points);
        Notify(t.Lo, kind, t.Hi);
        _contact.Set(t.Hi, t.Lo, t.Normal, points);
        Notify(t.Hi, kind, t.Lo);
    }

    /// <summary>The hooks of the collider's object and, for a collider below its body, of the body's object.</summary>
    void Notify(Collider self, Hook kind, Collider other)
    {
        if (self.IsDestroyed) return;
        var own = self.SceneObject;
        NotifyObject(own, kind, other);
        if (!self.NotifyBody) return;
        var body = self.AttachedBody;
        if (body != null && body.SceneObject != own) NotifyObject(body.SceneObject, kind, other);
    }

    void NotifyObject(SceneObject obj, Hook kind, Collider other)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.StartDone || !c.IsLive) continue;
            switch (kind)
            {
                case Hook.Begin when c is IOnContactBegin h: h.OnContactBegin(_contact); break;
                case Hook.End when c is IOnContactEnd h: h.OnContactEnd(_contact); break;
                case Hook.Enter when c is IOnTriggerEnter h: h.OnTriggerEnter(other); break;
                case Hook.Exit when c is IOnTriggerExit h: h.OnTriggerExit(other); break;
            }
        }
    }

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>Stops the pair from touching (and from meeting as a trigger) while <paramref name="ignore"/> holds.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(a, b);
        if (!ignore) { _ignored.Remove(key); return; }
        if (!_ignored.Add(key)) return;
        a.DropContacts = true;
        b.DropContacts = true;
        _membershipDirty = true;
    }

    public bool IsCollisionIgnored(Collider a, Collider b) => _ignored.Contains(PairKey(a, b));

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, triggers included.</summary>
    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
    {
        Raycast(origin, direction, maxDistance);
        return _hits.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the nearest hits, nearest first, and returns how many it
    /// wrote; hits beyond the buffer's length are left out.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, Span<RayHit> results)
    {
        Raycast(origin, direction, maxDistance);
        var n = Math.Min(results.Length, _hits.Count);
        for (var i = 0; i < n; i++) results[i] = _hits[i];
        return n;
    }

    void Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        _hits.Clear();
        if (_disposed) return;
        if (_stepping) throw new InvalidOperationException("ray queries cannot run while the world steps");
        var length = direction.Length();
        if (!(length > 0) || !(maxDistance >= 0)) return;
        if (_membershipDirty || _attachDirty)
        {
            SyncBodies();
            SyncColliders(poses: false);
        }
        var dir = direction / length;
        JVector o = origin, d = dir;
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _world.DynamicTree.Query(ref sink, in o, in d);
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape { Collider: var c } || c.Shape != shape || !c.Enabled) continue;
            if (!shape.RayCast(in o, in d, out var normal, out var lambda) || lambda > maxDistance) continue;
            Vector3 n = normal;
            _hits.Add(new RayHit(c, origin + dir * lambda, n == Vector3.Zero ? -dir : n, lambda));
        }
        _hits.Sort(ByDistance);
    }

    readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
