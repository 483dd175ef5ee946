using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// The scene graph and its lifecycle: objects, the per-hook component lists, pending starts,
/// destruction at the end of the frame, timed calls and routines.
/// </summary>
public sealed partial class Scene
{
    static readonly Dictionary<Type, int> OrderCache = new();

    readonly List<SceneObject> _all = new();
    readonly List<SceneObject> _roots = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startBatch = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<(SceneObject Obj, int Life, float Remaining)> _delayedDestroys = new();
    readonly Stack<List<Component>> _creationBatches = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly HookList<IOnFrame> _frame = new();
    readonly HookList<IOnLateFrame> _lateFrame = new();
    readonly HookList<IOnPausedFrame> _pausedFrame = new();
    readonly HookList<IOnPhysicsStep> _physics = new();
    readonly HookList<IOnQuit> _quit = new();
    bool _quitRun;
    long _sequence;
    bool _anyDestroyed;

    /// <summary>A scene of its own, outside any host (a test's small world): it has a context of its own, never entered.</summary>
    public Scene() => Context = EngineContext.Of(this);

    internal Scene(EngineContext context) => Context = context;

    /// <summary>The run this scene belongs to: its clock, input, screen, generator, tweens, mixer and stores.</summary>
    public EngineContext Context { get; }

    readonly List<string> _sources = new();

    /// <summary>The scene the running host drives.</summary>
    public static Scene Current => EngineContext.Current.Scene;

    public TimedCalls Timers { get; } = new();
    public Routines Routines { get; } = new();
    public RenderSettings RenderSettings { get; } = new();
    /// <summary>The physics simulation, created by the first collider or rigid body.</summary>
    public IPhysicsSimulation? Physics { get; set; }
    /// <summary>Hit tests of the UI, asked on every new press before the game sees it.</summary>
    public List<IPointerFilter> PointerFilters { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;
    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _all;
    public int ObjectCount => _all.Count;

    internal void Register(SceneObject o) { _all.Add(o); _roots.Add(o); }
    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void RegisterComponent(Component c)
    {
        c.Sequence = ++_sequence;
        c.Order = OrderOf(c.GetType());
        if (c is IOnFrame f) _frame.Add(c, f);
        if (c is IOnLateFrame l) _lateFrame.Add(c, l);
        if (c is IOnPausedFrame pf) _pausedFrame.Add(c, pf);
        if (c is IOnPhysicsStep p) _physics.Add(c, p);
        if (c is IOnQuit q) _quit.Add(c, q);
    }

    /// <summary>The game is ending: every started, live <see cref="IOnQuit"/> component hears it, once a scene.</summary>
    public void RunQuitHooks()
    {
        if (_quitRun) return;
        _quitRun = true;
        _quit.Run(static q => q.OnQuit());
    }

    static int OrderOf(Type t)
    {
        lock (OrderCache)
        {
            if (!OrderCache.TryGetValue(t, out var order))
                OrderCache[t] = order = t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
            return order;
        }
    }

    // ---- lifecycle -------------------------------------------------------------------------

    internal void CreateComponent(Component c)
    {
        if (c.CreateDone || c.IsDestroyed) return;
        c.CreateDone = true;
        if (c is IOnCreate oc) oc.OnCreate();
        QueueStart(c);
    }

    void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    /// <summary>Marks a freshly built tree as created and runs on-create for every active component in it, before any on-start.</summary>
    internal void FinishCreation(SceneObject root)
    {
        // On-create may copy another template, so each nested creation takes a list of its own.
        var batch = _creationBatches.Count > 0 ? _creationBatches.Pop() : new List<Component>();
        MarkCreated(root, batch);
        foreach (var c in batch)
            if (c.SceneObject.ActiveInHierarchy) CreateComponent(c);
        batch.Clear();
        _creationBatches.Push(batch);
    }

    static void MarkCreated(SceneObject o, List<Component> batch)
    {
        o.Created = true;
        batch.AddRange(o.Components);
        foreach (var child in o.Transform.Children) MarkCreated(child.SceneObject, batch);
    }

    internal void RunDeferredCreates(SceneObject o)
    {
        var batch = new List<Component>();
        CollectActive(o, batch);
        foreach (var c in batch) CreateComponent(c);
    }

    static void CollectActive(SceneObject o, List<Component> batch)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components) if (!c.CreateDone) batch.Add(c);
        foreach (var child in o.Transform.Children) CollectActive(child.SceneObject, batch);
    }

    /// <summary>Runs the pending on-starts, by execution order and then creation order.</summary>
    internal void FlushStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            for (var i = _pendingStart.Count - 1; i >= 0; i--)
            {
                var c = _pendingStart[i];
                if (c.IsDestroyed) { _pendingStart.RemoveAt(i); continue; }
                if (!c.IsLive) continue; // waits until its object is active again
                _startBatch.Add(c);
                _pendingStart.RemoveAt(i);
            }
            if (_startBatch.Count == 0) return;
            _startBatch.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
            foreach (var c in _startBatch)
            {
                c.StartDone = true;
                if (!c.IsDestroyed && c is IOnStart s) s.OnStart();
            }
        }
    }

    internal void RunPhysicsHooks() => _physics.Run(static h => h.OnPhysicsStep());
    internal void RunFrameHooks() => _frame.Run(static h => h.OnFrame());
    internal void RunLateFrameHooks() => _lateFrame.Run(static h => h.OnLateFrame());
    internal void RunPausedFrameHooks() => _pausedFrame.Run(static h => h.OnPausedFrame());

    // ---- lookups ---------------------------------------------------------------------------

    /// <summary>The first active object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _all)
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _all)
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>The first active object with the name, in creation order.</summary>
    public SceneObject FindRequiredWithTag(string tag) =>
        FindWithTag(tag) ?? throw new ContentException($"{SourcesText()}: no object tagged '{tag}', which the game needs");

    public SceneObject FindRequired(string name) =>
        Find(name) ?? throw new ContentException($"{SourcesText()}: no object named '{name}', which the game needs");

    string SourcesText() => _sources.Count == 0 ? "the scene" : "the scene built from " + string.Join(", ", _sources);

    public SceneObject? Find(string name)
    {
        foreach (var o in _all)
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first component of the kind on any active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _all)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- templates -------------------------------------------------------------------------

    /// <summary>Copies a template at a world placement, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Build(template, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        FinishCreation(root);
        return root;
    }

    /// <summary>Copies a template with its authored placement, local to <paramref name="parent"/> when given.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var root = Build(template, parent);
        FinishCreation(root);
        return root;
    }

    SceneObject Build(Template template, Transform? parent)
    {
        // The files copied at the root are where an object the game looks for should have come from.
        if (parent == null && !_sources.Contains(template.File)) _sources.Add(template.File);
        return template.Build(this, parent);
    }

    /// <summary>Copies a live object and its descendants under <paramref name="parent"/> (or at the root), keeping their local placement.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent)
    {
        var copy = CopyTree(original, parent);
        FinishCreation(copy);
        return copy;
    }

    SceneObject CopyTree(SceneObject source, Transform? parent)
    {
        var o = new SceneObject(this, source.Name, created: false) { Tag = source.Tag };
        o.SetActiveSilently(source.ActiveSelf);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = source.Transform.LocalPosition;
        o.Transform.LocalRotation = source.Transform.LocalRotation;
        o.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
            if (!c.IsDestroyed) o.AddComponent(c.CopyForClone());
        foreach (var child in source.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyTree(child.SceneObject, o.Transform);
        return o;
    }

    // ---- destruction -----------------------------------------------------------------------

    public void Destroy(SceneObject obj, float delay = 0)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0) { _delayedDestroys.Add((obj, obj.Reuses, delay)); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (!c.IsDestroyed) _componentDestroyQueue.Add(c);
    }

    internal void TickDelayedDestroys(float dt)
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, life, remaining) = _delayedDestroys[i];
            remaining -= dt;
            // A destruction asked for in an earlier life of a reused object is not this life's.
            if (o.IsDestroyed || o.Reuses != life) { _delayedDestroys.RemoveAt(i); continue; }
            if (remaining <= 0) { _delayedDestroys.RemoveAt(i); Destroy(o); }
            else _delayedDestroys[i] = (o, life, remaining);
        }
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    internal void ProcessDestroys()
    {
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.IsDestroyed) continue;
            if (c.CreateDone && c is IOnDestroy d) d.OnDestroy();
            c.IsDestroyed = true;
            c.SceneObject.RemoveComponent(c);
            _anyDestroyed = true;
        }
        _componentDestroyQueue.Clear();
        // Destroying may queue more (an on-destroy that destroys something else); take them in the same frame.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.IsDestroyed) continue;
            o.Transform.DetachForDestroy();
            DestroyTree(o);
        }
        _destroyQueue.Clear();
        if (_anyDestroyed)
        {
            _all.RemoveAll(static o => o.IsDestroyed);
            _frame.Compact(); _lateFrame.Compact(); _physics.Compact(); _pausedFrame.Compact(); _quit.Compact();
            _anyDestroyed = false;
        }
    }

    void DestroyTree(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            if (c.CreateDone && c is IOnDestroy d) d.OnDestroy();
            c.IsDestroyed = true;
        }
        o.IsDestroyed = true;
        o.DestroyedAtStep = PhysicsSteps;
        _anyDestroyed = true;
        foreach (var child in o.Transform.Children) DestroyTree(child.SceneObject);
    }

    /// <summary>Destroys everything at once; used when a host shuts down.</summary>
    public void Clear()
    {
        foreach (var r in _roots.ToArray()) Destroy(r);
        ProcessDestroys();
        Timers.Clear();
        Routines.Clear();
        _pendingStart.Clear();
        _delayedDestroys.Clear();
    }

    /// <summary>Components with one hook, kept in execution order then creation order.</summary>
    sealed class HookList<T> where T : class
    {
        readonly List<(Component C, T Hook)> _items = new();

        public void Add(Component c, T hook)
        {
            // New components almost always sort last; walk back from the end.
            var i = _items.Count;
            while (i > 0 && _items[i - 1].C.Order > c.Order) i--;
            _items.Insert(i, (c, hook));
        }

        public void Run(Action<T> call)
        {
            var n = _items.Count;
            for (var i = 0; i < n && i < _items.Count; i++)
            {
                var (c, hook) = _items[i];
                if (c.StartDone && c.IsLive) call(hook);
            }
        }

        public void Compact() => _items.RemoveAll(static x => x.C.IsDestroyed);
    }
}
