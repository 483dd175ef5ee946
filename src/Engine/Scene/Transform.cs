using System.Numerics;

namespace Engine;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>
    /// Normalized on the way in, as the rotation arithmetic here expects unit quaternions.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => _localRotation = Rotations.FromEuler(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        // World is parent times local, so local is the parent's inverse times world; the order
        // matters because quaternion products do not commute.
        set => _localRotation = Parent == null ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.FromEuler(value); }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>The product of the scales up the chain (rotation and shear ignored).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// Scale first, then rotation, then offset: with Position (10, 0, 0), scale 2 and no rotation,
    /// local (1, 0, 0) gives (12, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(LossyScale * local, Rotation);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// Undoes TransformPoint in reverse order: offset, rotation, then scale.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    /// <summary>
    /// An axis scaled to zero yields 0 instead of infinity or NaN, which would otherwise spread
    /// into stored positions and scales.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public Matrix4x4 LocalToWorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // Within a millionth of a unit there is no usable direction, so the rotation stays as it
        // was.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, in local space by default.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.Deg2Rad);
        // The right-hand factor applies first: q on the left turns about world axes, q on the
        // right about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else _localRotation = Quaternion.Normalize(_localRotation * q);
    }

    /// <summary>Rotates about a world axis through a world point, moving the position too.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.Deg2Rad);
        // Turns the offset from the point: 90 degrees about Y around the origin takes (1, 0, 0) to
        // (0, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Reparents; with <paramref name="keepWorld"/> the world placement stays, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so self-parenting is refused too, and throws before
        // anything has changed.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        // World values and the active state depend on the parent chain, so they are read before
        // the links change.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        if (Parent != null) Parent._children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else SceneObject.Scene.AddRoot(SceneObject);
        if (keepWorld)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scaled by 2 becomes a local 3.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Comes last because it compares the earlier state with the one under the new parent, and
        // may run deferred creates.
        SceneObject.ActiveChanged(wasActive);
    }

    /// <summary>The direct child with this name, or null.</summary>
    /// <summary>A direct child the game cannot do without; its absence is a fault of the content this object came from.</summary>
    public Transform FindRequired(string name) => Find(name) ?? throw SceneObject.Missing($"child named '{name}'");

    /// <summary>
    /// Takes the first exact name match in child order, skipping destroyed objects.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name && !c.SceneObject.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// A root has no parent list, so its place among the scene's roots is used.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? SceneObject.Scene.RootIndex(SceneObject);

    /// <summary>Moves this transform after its siblings (drawn over them, in the UI), keeping its parent; a root stays where it is.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        var siblings = Parent._children;
        if (siblings[^1] == this) return;
        siblings.Remove(this);
        siblings.Add(this);
    }

    /// <summary>
    /// Unlike SetParent(null), it does not add the object to the roots or report an active change;
    /// its own children stay attached.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent != null) Parent._children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);
        Parent = null;
    }

    public override string ToString() => $"Transform({SceneObject.Name})";
}
