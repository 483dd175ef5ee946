using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A body moved by the physics simulation, made of the colliders on its object and below it. Velocity
/// is read and written directly. A kinematic body follows its transform (or the velocity written to
/// it) and pushes dynamic bodies without being pushed. Damping is ours, per second (Jitter2's own
/// is per step and is switched off): the velocity decays as e^(-damping × t), whatever the step
/// length. The body leaves the simulation with its object (deactivated or destroyed), not when the
/// component is switched off.
/// </summary>
public sealed class RigidBody : Component, IOnCreate, IOnDestroy, IOnCopied, IReusable
{
    float _mass = 1;
    Vector3 _velocity, _angularVelocity;
    bool _isKinematic, _useGravity = true, _detectCollisions = true;
    BodyLocks _constraints;

    internal PhysicsWorld? World;
    internal JBody? Handle;
    internal PoseWatch Watch { get; private set; } = new();
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal bool MassDirty, DropContacts, DrivenByTransform, GravityDue;
    /// <summary>A velocity of a sweeping body was written straight into its data: its broad-phase bounds are refitted before the next step.</summary>
    internal bool BoundsDue;
    /// <summary>The smallest extent of its solid shapes; fast bodies sweep when they would move a good part of it in one world step.</summary>
    internal float MinExtent = float.PositiveInfinity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a mass must be positive and finite");
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>World velocity, units per second.</summary>
    public Vector3 Velocity
    {
        get => Handle != null ? Handle.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Handle == null) return;
            if (!WritesStraight(BodyLocks.FreezePositionX | BodyLocks.FreezePositionY | BodyLocks.FreezePositionZ)) { Handle.Velocity = value; return; }
            ref var data = ref Handle.Data;
            if (data.Velocity == (JVector)value) return;
            data.Velocity = value;
            BoundsDue |= Handle.EnableCcd;
        }
    }

    /// <summary>World angular velocity, radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle != null ? Handle.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Handle == null) return;
            if (!WritesStraight(BodyLocks.FreezeRotationX | BodyLocks.FreezeRotationY | BodyLocks.FreezeRotationZ)) { Handle.AngularVelocity = value; return; }
            ref var data = ref Handle.Data;
            if (data.AngularVelocity == (JVector)value) return;
            data.AngularVelocity = value;
            BoundsDue |= Handle.EnableCcd;
        }
    }

    /// <summary>
    /// Whether a velocity can go straight into the simulation body's data: an awake dynamic body with none of these
    /// axes locked needs neither waking nor the locks applied. Jitter2's own property would also refit a sweeping
    /// body's place in the broad phase's tree at every write (a barrel's velocity and spin are written every step,
    /// and damped after it: three refits a step); that refit is made once, before the step (<see cref="BoundsDue"/>).
    /// </summary>
    bool WritesStraight(BodyLocks locks) =>
        !_isKinematic && (_constraints & locks) == 0 && Handle!.IsActive && Handle.MotionType == MotionType.Dynamic;

    /// <summary>Whether the engine's gravity (<see cref="PhysicsQueries.Gravity"/>) pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Handle != null) Handle.AffectedByGravity = value; }
    }

    /// <summary>Linear damping per second, applied at the end of each step; 0 keeps the velocity.</summary>
    public float LinearDamping { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDamping { get; set; } = 0.05f;

    /// <summary>
    /// A kinematic body is moved by its transform, or by the velocity written to it while kinematic;
    /// becoming kinematic stops it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            if (Handle == null) return;
            Handle.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Handle.Velocity = Jitter2.LinearMath.JVector.Zero; Handle.AngularVelocity = Jitter2.LinearMath.JVector.Zero; }
            DrivenByTransform = false;
            GravityDue = !value;
        }
    }

    /// <summary>Off: the body's colliders touch nothing, triggers included, and it passes through everything; rays still see it.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (!value) DropContacts = true;
        }
    }

    /// <summary>Frozen world axes; <see cref="BodyLocks.None"/> releases them all.</summary>
    public BodyLocks Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Handle != null) Handle.AllowedMotion = AllowedMotion(value); }
    }

    /// <summary>The world position, the same as the transform's; setting it teleports the body.</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    /// <summary>The world rotation, the same as the transform's; setting it teleports the body.</summary>
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Adds an instantaneous change of velocity, whatever the mass; kinematic bodies ignore it.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (!_isKinematic) Velocity += change;
    }

    // A copy of a live object starts with the original's motion in a simulation body of its own.
    void IOnCopied.OnCopied()
    {
        KeepMotion();
        Handle = null;
        World = null;
        Watch = new PoseWatch();
        DrivenByTransform = DropContacts = false;
        MassDirty = true;
    }

    void IReusable.ResetForReuse()
    {
        _mass = 1;
        _velocity = _angularVelocity = Vector3.Zero;
        _isKinematic = false;
        _useGravity = _detectCollisions = true;
        _constraints = BodyLocks.None;
        World = null;
        Handle = null;
        Watch.Reset();
        SyncedPosition = default;
        SyncedRotation = default;
        MassDirty = DropContacts = DrivenByTransform = GravityDue = false;
        MinExtent = float.PositiveInfinity;
        LinearDamping = 0;
        AngularDamping = 0.05f;
    }

    void IOnCreate.OnCreate() => PhysicsWorld.Of(SceneObject.Scene).Register(this);

    void IOnDestroy.OnDestroy() => World?.Unregister(this);

    /// <summary>Remembers the motion of a body leaving the simulation, so it resumes where it was.</summary>
    internal void KeepMotion()
    {
        if (Handle == null) return;
        _velocity = Handle.Velocity;
        _angularVelocity = Handle.AngularVelocity;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal static MotionAxes AllowedMotion(BodyLocks locks)
    {
        var axes = MotionAxes.All;
        if ((locks & BodyLocks.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((locks & BodyLocks.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((locks & BodyLocks.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((locks & BodyLocks.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((locks & BodyLocks.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((locks & BodyLocks.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
