using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A collision shape on a scene object, sized by the transform's lossy scale. It belongs to the nearest
/// rigid body on its object or above it; without one it is static. A trigger volume reports overlaps
/// and never pushes.
/// </summary>
public abstract class Collider : Component, IOnCreate, IOnDestroy, IOnCopied, IReusable
{
    /// <summary>Shapes never shrink below this, so a collider scaled to nothing stays valid.</summary>
    internal const float MinSize = 1e-4f;
    static int s_nextId;

    Vector3 _center;
    bool _isTrigger;

    /// <summary>Orders the two colliders of a pair; unique across worlds so a pair key never changes.</summary>
    internal int Id { get; private set; } = Interlocked.Increment(ref s_nextId);
    internal PhysicsWorld? World;
    /// <summary>The shape in the simulation, or null while the collider is out of it.</summary>
    internal RigidBodyShape? Shape;
    /// <summary>The body holding the shape; null when static.</summary>
    internal RigidBody? Body;
    /// <summary>The simulation body of a static collider.</summary>
    internal JBody? StaticHost;
    internal PoseWatch Watch { get; private set; } = new();
    internal Vector3 BuiltScale, BuiltOffset;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    internal bool ShapeDirty, DropContacts;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeDirty = true; } }

    /// <summary>A trigger reports overlaps and never pushes; switching takes effect from the next step on.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            DropContacts = true;
            if (Body != null) Body.MassDirty = true;
        }
    }

    /// <summary>
    /// On (the default), the hooks of a collider below its rigid body reach the body's object as well as its own.
    /// Off: only its own object hears them, for a sensor volume a body carries whose overlaps are not the body's touches.
    /// </summary>
    public bool NotifyBody { get; set; } = true;

    /// <summary>The nearest rigid body on this object or above it, or null for a static collider.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var t = SceneObject.Transform; t != null; t = t.Parent)
            {
                var body = t.SceneObject.GetComponent<RigidBody>();
                if (body != null) return body;
            }
            return null;
        }
    }

    /// <summary>The shape at the origin of the collider's frame, sized by <paramref name="scale"/> (absolute lossy scale).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected void MarkShapeDirty() => ShapeDirty = true;

    /// <summary>
    /// Shapes and their offsets stay within this many units: far beyond any course, and well inside what the
    /// simulation's float arithmetic and its tree of bounding boxes take (far larger ones make it throw or compute NaN).
    /// </summary>
    internal const float MaxSize = 1e5f;

    internal static float Extent(float value)
    {
        var v = MathF.Abs(value);
        if (!(v <= MaxSize)) throw new OutOfReachException();
        return MathF.Max(v, MinSize);
    }

    /// <summary>A collider too large or too far out for the simulation.</summary>
    internal sealed class OutOfReachException : Exception;

    /// <summary>The content fault of a collider sized or placed beyond <see cref="MaxSize"/>.</summary>
    internal ContentException OutOfReach() =>
        SceneObject.Fault($"has a {GetType().Name} beyond what the physics takes: its size, scale or centre reaches past {MaxSize:0} units");

    // A copy of a live object is a collider of its own: a new id and none of the original's place in the simulation.
    void IOnCopied.OnCopied()
    {
        Id = Interlocked.Increment(ref s_nextId);
        Watch = new PoseWatch();
        World = null;
        Shape = null;
        Body = null;
        StaticHost = null;
        ShapeDirty = DropContacts = false;
    }

    // A reused collider is a new one to the simulation too: a new id orders its pairs as a fresh copy's would be.
    void IReusable.ResetForReuse()
    {
        Id = Interlocked.Increment(ref s_nextId);
        World = null;
        Shape = null;
        Body = null;
        StaticHost = null;
        Watch.Reset();
        BuiltScale = BuiltOffset = default;
        BuiltRotation = Quaternion.Identity;
        ShapeDirty = DropContacts = false;
        _center = default;
        _isTrigger = false;
        NotifyBody = true;
        ResetShape();
    }

    /// <summary>Puts the shape's own sizes back as the constructor left them.</summary>
    protected abstract void ResetShape();

    void IOnCreate.OnCreate() => PhysicsWorld.Of(SceneObject.Scene).Register(this);

    void IOnDestroy.OnDestroy() => World?.Unregister(this);
}
