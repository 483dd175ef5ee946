using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// An authored object tree kept in the resource store and copied into the scene. Parsed and checked
/// once at load; every copy gets fresh components with the authored field values.
/// </summary>
public sealed class Template
{
    internal Template(string path, TemplateNode root) { Path = path; Root = root; }

    /// <summary>The resource path the template was loaded from.</summary>
    public string Path { get; }
    internal TemplateNode Root { get; }
    /// <summary>The file it was read from, relative to the content folder.</summary>
    public string File => Root.File;
    public string Name => Root.Name;
    public string Tag => Root.Tag;
    /// <summary>The root's authored local placement.</summary>
    public Vector3 Position => Root.Position;
    public Quaternion Rotation => Rotations.FromEuler(Root.Rotation);
    public Vector3 Scale => Root.Scale;

    internal SceneObject Build(Scene scene, Transform? parent) => Root.Build(scene, parent);

    /// <summary>Whether a destroyed copy of this template still has the shape the template gives, and every component can reset itself.</summary>
    internal bool CanRebuild(SceneObject copy)
    {
        int component = 0, child = 0;
        return Root.Matches(copy, ref component, ref child) && component == copy.Components.Count && child == copy.Transform.ChildCount;
    }

    internal void PrepareReuse() => Root.PrepareReuse();

    internal void Rebuild(Scene scene, SceneObject copy, Transform? parent)
    {
        int component = 0, child = 0;
        Root.Rebuild(scene, copy, parent, ref component, ref child);
    }

    /// <summary>
    /// The model parts every copy of this template starts with, one list a renderer, shared by all copies until one
    /// changes its own: what a host can build its models from before the first copy is drawn.
    /// </summary>
    public void CollectModelParts(List<List<MeshPart>> into) => Root.CollectModelParts(into);
}

internal sealed class TemplateNode
{
    public string File = "";
    public string Name = "Object";
    public string Tag = "Untagged";
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public TemplateNode? Base;          // a node that copies another template, then overrides
    public bool HasName, HasTag, HasActive, HasPosition, HasRotation, HasScale;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<TemplateNode> Children = new();

    public void PrepareReuse()
    {
        Base?.PrepareReuse();
        foreach (var spec in Components) spec.PrepareReuse();
        foreach (var child in Children) child.PrepareReuse();
    }

    public void CollectModelParts(List<List<MeshPart>> into)
    {
        Base?.CollectModelParts(into);
        foreach (var spec in Components)
            foreach (var (member, value, _, _) in spec.Values)
                if (value is List<MeshPart> parts && member.Name == nameof(MeshRenderer.SharedParts)) into.Add(parts);
        foreach (var child in Children) child.CollectModelParts(into);
    }

    /// <summary>
    /// Whether <paramref name="o"/> still has the shape this node built: the same components in the same order, each
    /// able to reset itself, and the same children, all of them the same way.
    /// </summary>
    public bool Matches(SceneObject o, ref int component, ref int child)
    {
        if (Base != null && !Base.Matches(o, ref component, ref child)) return false;
        var components = o.Components;
        foreach (var spec in Components)
            if (component >= components.Count || !spec.CanReuse(components[component++])) return false;
        var children = o.Transform.Children;
        foreach (var node in Children)
        {
            if (child >= children.Count) return false;
            int c = 0, ch = 0;
            var grandChild = children[child++].SceneObject;
            if (!node.Matches(grandChild, ref c, ref ch) || c != grandChild.Components.Count || ch != grandChild.Transform.ChildCount) return false;
        }
        return true;
    }

    // What a node that copies another template sets over the copy it makes.
    void ApplyOverrides(SceneObject o)
    {
        if (HasName) o.Name = Name;
        if (HasTag) o.Tag = Tag;
        if (HasActive) o.SetActiveSilently(Active);
        if (HasPosition) o.Transform.LocalPosition = Position;
        if (HasRotation) o.Transform.LocalEulerAngles = Rotation;
        if (HasScale) o.Transform.LocalScale = Scale;
    }

    /// <summary>Brings a destroyed copy this node built back as <see cref="Build"/> would build it, in the same order.</summary>
    public void Rebuild(Scene scene, SceneObject o, Transform? parent, ref int component, ref int child)
    {
        if (Base != null)
        {
            Base.Rebuild(scene, o, parent, ref component, ref child);
            ApplyOverrides(o);
        }
        else
        {
            scene.Revive(o);
            o.Name = Name;
            o.Tag = Tag;
            o.SetActiveSilently(Active);
            if (parent != null) o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = Position;
            o.Transform.LocalEulerAngles = Rotation;
            o.Transform.LocalScale = Scale;
        }
        var components = o.Components;
        foreach (var spec in Components)
        {
            var c = components[component++];
            spec.Reuse(c);
            scene.RegisterComponent(c);
        }
        var children = o.Transform.Children;
        foreach (var node in Children)
        {
            int c = 0, ch = 0;
            node.Rebuild(scene, children[child++].SceneObject, null, ref c, ref ch);
        }
    }

    public SceneObject Build(Scene scene, Transform? parent)
    {
        SceneObject o;
        if (Base != null)
        {
            o = Base.Build(scene, parent);
            o.Source = $"{o.Source} as copied in {File}";
            ApplyOverrides(o);
        }
        else
        {
            o = new SceneObject(scene, Name, created: false) { Tag = Tag, Source = File };
            o.SetActiveSilently(Active);
            if (parent != null) o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = Position;
            o.Transform.LocalEulerAngles = Rotation;
            o.Transform.LocalScale = Scale;
        }
        foreach (var spec in Components) o.AddComponent(spec.Create());
        foreach (var child in Children) child.Build(scene, o.Transform);
        return o;
    }
}

/// <summary>One authored component: its class and its field values, checked at load.</summary>
internal sealed class ComponentSpec
{
    public required Type Type;
    /// <summary>
    /// Each authored value with the file and place it was written at ("Prefabs/Coin.json: at $.components[0].Radius").
    /// A mutable value (a list, a material) comes with <c>Fresh</c>, which makes every copy its own from the value read
    /// at load, so a barrel batch does not read its templates' files again.
    /// </summary>
    public readonly List<(MemberInfo Member, object? Value, Func<object?>? Fresh, string Place)> Values = new();
    // For a reused component: each property's setter as a delegate (reflection's own call makes an array of arguments
    // every time), and for a list of plain values its getter and the refill that puts the loaded values in place.
    Action<object, object?>?[]? _setters;
    (Func<object, object?>? Getter, Func<object?, bool> Refill)?[]? _refills;

    public Component Create()
    {
        var c = (Component)Activator.CreateInstance(Type, nonPublic: true)!;
        Apply(c);
        return c;
    }

    /// <summary>Whether a copy's component can be handed out again: still of its class, and able to reset itself.</summary>
    public bool CanReuse(Component c) => c.GetType() == Type && c is IReusable;

    /// <summary>Makes what reusing a component takes, once: done when a copy goes into a pool, never in the frame it comes out.</summary>
    public void PrepareReuse()
    {
        if (_setters != null) return;
        _refills = Values.Select(x => x.Fresh != null && TemplateValueCopies.Refiller(x.Value, MemberType(x.Member)) is { } refill
            ? (x.Member is PropertyInfo p && p.GetMethod != null ? MemberDelegates.Getter(p) : null, refill)
            : ((Func<object, object?>?, Func<object?, bool>)?)null).ToArray();
        _setters = Values.Select(x => x.Member is PropertyInfo p ? MemberDelegates.Setter(p) : null).ToArray();
    }

    /// <summary>A component of a destroyed copy made to start again exactly as <see cref="Create"/> would make it.</summary>
    public void Reuse(Component c)
    {
        PrepareReuse();
        ((IReusable)c).ResetForReuse();
        c.ResetLifecycle();
        Apply(c, reused: true);
    }

    void Apply(Component c, bool reused = false)
    {
        for (var i = 0; i < Values.Count; i++)
        {
            var (member, value, fresh, place) = Values[i];
            if (reused && _refills![i] is var (getter, refill) && refill(getter != null ? getter(c) : ((FieldInfo)member).GetValue(c))) continue;
            var v = fresh != null ? fresh() : value;
            try
            {
                if (reused && _setters![i] is { } setter) setter(c, v);
                else if (member is PropertyInfo p) p.SetValue(c, v);
                else ((FieldInfo)member).SetValue(c, v);
            }
            // A property that refuses the value (a mass below zero) refuses the file's value.
            catch (Exception e) when ((e as TargetInvocationException)?.InnerException is ArgumentException || e is ArgumentException)
            {
                var refused = e as ArgumentException ?? (ArgumentException)e.InnerException!;
                throw new ContentException($"{place}: {refused.Message.Split('\n')[0]}", refused);
            }
        }
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
}
