using System.Numerics;

namespace Engine;

/// <summary>
/// An object of the scene graph: a name, a tag, an active flag, a transform and components.
/// Once destroyed (at the end of the frame that asked for it) it compares equal to null.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    /// <summary>Creates an object at the root of the current scene.</summary>
    public SceneObject(string name = "Object") : this(Scene.Current, name) { }

    public SceneObject(Scene scene, string name) : this(scene, name, created: true) { }

    /// <summary>Objects of a template copy wait with their on-create until the whole copy is built.</summary>
    internal SceneObject(Scene scene, string name, bool created)
    {
        Created = created;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        scene.Register(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    /// <summary>
    /// The content file the object was authored in, such as "Scenes/Main.json" or "Prefabs/Course/Coin.json as copied
    /// in Prefabs/Levels/Level1.json"; null for an object made by code.
    /// </summary>
    public string? Source { get; internal set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Set when the object was destroyed; it then compares equal to null.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    /// <summary>
    /// How many times a pool has handed this object out again (see <see cref="Scene.Recycle"/>). A reference kept
    /// across frames can keep this count with it to tell a later life of the same object from the one it saw.
    /// </summary>
    public int Reuses { get; internal set; }
    /// <summary>The physics steps run when it was destroyed: a pool hands it out only after another step has run.</summary>
    internal long DestroyedAtStep { get; set; } = -1;
    internal bool Created { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        ActiveChanged(was);
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void ActiveChanged(bool wasActiveInHierarchy)
    {
        if (!Created) return;
        if (!wasActiveInHierarchy && ActiveInHierarchy) Scene.RunDeferredCreates(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>A component the game cannot do without: its absence is a fault of the content the object came from.</summary>
    public T GetRequiredComponent<T>() where T : class => GetComponent<T>() ?? throw Missing($"{typeof(T).Name} component");

    /// <summary>The content fault of this object lacking <paramref name="what"/>, naming the file it was authored in.</summary>
    public ContentException Missing(string what) => Fault($"has no {what}, which the game needs");

    /// <summary>A content fault of this object ("is too large"), naming the file it was authored in.</summary>
    public ContentException Fault(string problem) =>
        new($"{(Source != null ? $"{Source}: the object" : "the object made by the game")} '{Name}' {problem}");

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("the component already belongs to an object");
        component.SceneObject = this;
        _components.Add(component);
        Scene.RegisterComponent(component);
        if (Created && ActiveInHierarchy) Scene.CreateComponent(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first such component on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        foreach (var c in o._components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, list, includeInactive);
    }

    // Scene-wide conveniences on the current scene.
    public static SceneObject? FindWithTag(string tag) => Scene.Current.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => Scene.Current.FindAllWithTag(tag);
    public static SceneObject? Find(string name) => Scene.Current.Find(name);
    /// <summary>An object the game cannot do without; its absence is a fault of the content the scene was built from.</summary>
    public static SceneObject FindRequiredWithTag(string tag) => Scene.Current.FindRequiredWithTag(tag);
    public static SceneObject FindRequired(string name) => Scene.Current.FindRequired(name);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Current.Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        Scene.Current.Instantiate(template, parent);

    /// <summary>Copies a live object and its descendants as a child of <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent) =>
        original.Scene.Instantiate(original, parent);

    /// <summary>Destroys the object and its descendants at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0) { if (obj is not null) obj.Scene.Destroy(obj, delay); }

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => Name;
}
