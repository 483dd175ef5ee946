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

    public void CollectModelParts(List<List<MeshPart>> into)
    {
        Base?.CollectModelParts(into);
        foreach (var spec in Components)
            foreach (var (member, value, _, _) in spec.Values)
                if (value is List<MeshPart> parts && member.Name == nameof(MeshRenderer.SharedParts)) into.Add(parts);
        foreach (var child in Children) child.CollectModelParts(into);
    }

    public SceneObject Build(Scene scene, Transform? parent)
    {
        SceneObject o;
        if (Base != null)
        {
            o = Base.Build(scene, parent);
            o.Source = $"{o.Source} as copied in {File}";
            if (HasName) o.Name = Name;
            if (HasTag) o.Tag = Tag;
            if (HasActive) o.SetActiveSilently(Active);
            if (HasPosition) o.Transform.LocalPosition = Position;
            if (HasRotation) o.Transform.LocalEulerAngles = Rotation;
            if (HasScale) o.Transform.LocalScale = Scale;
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

    public Component Create()
    {
        var c = (Component)Activator.CreateInstance(Type, nonPublic: true)!;
        foreach (var (member, value, fresh, place) in Values)
        {
            var v = fresh != null ? fresh() : value;
            try
            {
                switch (member)
                {
                    case FieldInfo f: f.SetValue(c, v); break;
                    case PropertyInfo p: p.SetValue(c, v); break;
                }
            }
            // A property that refuses the value (a mass below zero) refuses the file's value.
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException refused)
            {
                throw new ContentException($"{place}: {refused.Message.Split('\n')[0]}", refused);
            }
        }
        return c;
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
}
