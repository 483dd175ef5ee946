using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Keeps the Jitter2 world in step with the scene: before a step it takes in bodies and colliders that came, went,
/// were switched off, changed shape or were moved by hand; after it, it writes the dynamic bodies back into their
/// transforms.
/// </summary>
internal sealed class BodySync(World world, PhysicsMembership members)
{
    /// <summary>A body sweeps (continuous collision) when one world step would carry it this fraction of its smallest extent.</summary>
    const float SweepFraction = 0.25f;

    readonly List<Arbiter> _doomed = new();
    // The scene's gravity for the step being prepared.
    Vector3 _gravity;
    // The step length Jitter2 fits broad-phase bounds with (its last step's), read as its own velocity property reads it.
    readonly Func<float>? _broadphaseStep = typeof(World).GetProperty("BroadphaseStepDt", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
        ?.GetMethod?.CreateDelegate<Func<float>>(world);

    /// <summary>A body came or went, so colliders may have to find another body to belong to.</summary>
    public bool AttachDirty;

    public bool Dirty => members.Dirty || AttachDirty;

    /// <summary>Everything that changed in the scene, before a step of <paramref name="dt"/> made of world steps of <paramref name="worldStep"/> under <paramref name="gravity"/>.</summary>
    public void BeforeStep(float dt, float worldStep, Vector3 gravity)
    {
        _gravity = gravity;
        SyncBodies(dt, worldStep);
        SyncColliders(poses: true);
        FinishBodies();
        RefitBounds();
        SetSweeping(worldStep);
    }

    /// <summary>Membership only (no poses), for a query between steps.</summary>
    public void TakeInMembers()
    {
        SyncBodies();
        SyncColliders(poses: false);
    }

    public void Forget(RigidBody body)
    {
        if (body.Handle != null) RemoveBody(body);
        AttachDirty = true;
    }

    /// <summary>Bodies that came or went and, given a step length, the poses and damping of those that stay.</summary>
    void SyncBodies(float dt = 0, float worldStep = 0)
    {
        var bodies = members.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var live = body.SceneObject.ActiveInHierarchy;
            if (live != (body.Handle != null))
            {
                if (live) AddBody(body); else RemoveBody(body);
                AttachDirty = true;
            }
            if (dt > 0 && body.Handle is { } handle) PushBody(body, handle, dt, worldStep);
        }
    }

    void AddBody(RigidBody body)
    {
        var t = body.Transform;
        var handle = world.CreateRigidBody();
        // A sleeping body is not tested, and its triggers would seem to be left. (Ten years: TimeSpan.MaxValue
        // does not survive the trip through the body's seconds and back.)
        handle.DeactivationTime = TimeSpan.FromDays(3650);
        handle.Damping = (0, 0); // ours is per second, applied in AfterStep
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
        body.GravityDue = true;
    }

    void RemoveBody(RigidBody body)
    {
        // Its colliders find a new home (or go static) on the next pass.
        foreach (var c in members.Colliders)
            if (c.Body == body) RemoveShape(c);
        body.KeepMotion();
        world.Remove(body.Handle!);
        body.Handle = null;
    }

    void PushBody(RigidBody body, JBody handle, float dt, float worldStep)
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
        if (body.GravityDue)
        {
            // Jitter2 works out a body's pull of gravity at the end of each world step for the next, so a body that has
            // just come in (or stopped being kinematic) would hang in the air for its first one; it gets that pull here.
            body.GravityDue = false;
            if (body.UseGravity) handle.Velocity += (JVector)(_gravity * worldStep);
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
        foreach (var body in members.Bodies)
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

    static void UpdateMass(RigidBody body, JBody handle)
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

    /// <summary>
    /// The broad-phase bounds of sweeping bodies whose velocity the game wrote straight into their data since the last
    /// step: refitted once here, as Jitter2's velocity property would have at each write, with the step length it uses.
    /// </summary>
    void RefitBounds()
    {
        foreach (var body in members.Bodies)
        {
            if (!body.BoundsDue) continue;
            body.BoundsDue = false;
            if (body.Handle is not { EnableCcd: true } handle) continue;
            var dt = _broadphaseStep?.Invoke() ?? 0.1f;
            foreach (var shape in handle.Shapes) world.DynamicTree.Update(shape, dt);
        }
    }

    void SetSweeping(float h)
    {
        foreach (var body in members.Bodies)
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
        var attach = AttachDirty;
        AttachDirty = false;
        members.Dirty = false;
        var colliders = members.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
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
                AttachDirty = true;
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
                AttachDirty = true;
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
                host = world.CreateRigidBody();
                host.MotionType = MotionType.Static;
                // Asleep from its first step: two sleeping bodies are never tested against each other, and a
                // course's pieces overlap by the hundred.
                host.DeactivationTime = TimeSpan.Zero;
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
    public void RemoveShape(Collider c)
    {
        if (c.Shape == null) return;
        if (c.StaticHost != null)
        {
            world.Remove(c.StaticHost);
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
        foreach (var arbiter in _doomed) world.Remove(arbiter);
        _doomed.Clear();
    }

    /// <summary>The dynamic bodies' new poses into their transforms, after a step of <paramref name="dt"/>.</summary>
    public void AfterStep(float dt)
    {
        foreach (var body in members.Bodies)
        {
            if (body.Handle is not { } handle) continue;
            var t = body.Transform;
            // Damping acts after the step, so a velocity the game writes carries the body that far before it
            // decays: a runner set to 20 units a second covers 20 units a second.
            if (!body.IsKinematic)
            {
                // Written into the body's data, not through its properties: a slower spin or run needs no waking and
                // stays within the body's locks, and the properties would also refit a sweeping body's place in the
                // broad phase's tree at every write, which the game's next write or the next step does anyway.
                ref var data = ref handle.Data;
                if (body.LinearDamping > 0) data.Velocity = data.Velocity * MathF.Exp(-body.LinearDamping * dt);
                if (body.AngularDamping > 0) data.AngularVelocity = data.AngularVelocity * MathF.Exp(-body.AngularDamping * dt);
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
}
