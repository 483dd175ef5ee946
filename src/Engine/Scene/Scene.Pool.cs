using System.Numerics;

namespace Engine;

// Copies of a template handed back after their destruction and handed out again, so that a copy made many times a
// race (a barrel) costs no building and no garbage once the pool holds enough of them.
public sealed partial class Scene
{
    readonly Dictionary<Template, List<SceneObject>> _pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>Physics steps this scene's simulation has run: a destroyed copy is ready for reuse once one has run since.</summary>
    internal long PhysicsSteps { get; set; }

    /// <summary>
    /// Copies a template as <see cref="Instantiate(Template, Vector3, Quaternion, Transform?)"/> does, from a destroyed
    /// copy handed back with <see cref="Recycle"/> when one is ready: it starts exactly as a fresh copy would (its
    /// placement, its components' fields and the template's values, its hooks after everything made before it).
    /// </summary>
    public SceneObject InstantiatePooled(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = TakeFromPool(template, parent);
        if (root == null) return Instantiate(template, position, rotation, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        FinishCreation(root);
        return root;
    }

    /// <summary>
    /// Hands a copy of <paramref name="template"/> back for <see cref="InstantiatePooled"/> to use again once it is
    /// destroyed and a physics step has run since (the step that tells its last contacts they ended). The caller
    /// promises that nothing it keeps will use the copy again: a copy handed out again is the same object, alive.
    /// A copy whose components or children changed since it was made, or that has a component unable to reset itself,
    /// is not kept. Returns whether it was kept.
    /// </summary>
    public bool Recycle(Template template, SceneObject copy)
    {
        if (copy.Scene != this || !template.CanRebuild(copy)) return false;
        var pool = PoolOf(template);
        if (pool.Contains(copy)) return false;
        pool.Add(copy);
        return true;
    }

    /// <summary>Builds copies ahead into the pool, up to <paramref name="count"/> ready ones, so the first copies in play cost no building.</summary>
    public void Prewarm(Template template, int count)
    {
        var pool = PoolOf(template);
        template.PrepareReuse();
        while (pool.Count < count)
        {
            var copy = template.Build(this, null);
            Park(copy);
            pool.Add(copy);
        }
        // Their components left the hook lists before any of them can come back into play.
        _frame.Compact(); _lateFrame.Compact(); _physics.Compact(); _pausedFrame.Compact();
    }

    /// <summary>Copies of the template waiting in its pool, ready or not.</summary>
    public int PooledCount(Template template) => _pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    List<SceneObject> PoolOf(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new List<SceneObject>();
        return pool;
    }

    SceneObject? TakeFromPool(Template template, Transform? parent)
    {
        if (!_pools.TryGetValue(template, out var pool)) return null;
        // With no simulation there are no contacts left to end.
        var steps = Physics == null ? long.MaxValue : PhysicsSteps;
        // The oldest ready copy, so a copy's life ends the same way whichever order copies come back in.
        for (var i = 0; i < pool.Count; i++)
        {
            var copy = pool[i];
            if (!copy.IsDestroyed || copy.DestroyedAtStep >= steps) continue;
            pool.RemoveAt(i);
            // Handed back while still in play, it may have changed since.
            if (!template.CanRebuild(copy)) { i--; continue; }
            // It went with what it was under (a level cleared away); it comes back under what it is copied under now.
            if (copy.Transform.Parent != null) copy.Transform.DetachForDestroy();
            template.Rebuild(this, copy, parent);
            return copy;
        }
        return null;
    }

    // A copy built for the pool is never in play: out of the scene's lists and destroyed, its components never created.
    void Park(SceneObject root)
    {
        if (root.Transform.Parent == null) _roots.Remove(root);
        ParkTree(root);
    }

    void ParkTree(SceneObject o)
    {
        _all.Remove(o);
        foreach (var c in o.Components)
        {
            if (c is IBuiltAhead ahead) ahead.BuiltAhead();
            c.IsDestroyed = true;
        }
        o.IsDestroyed = true;
        o.DestroyedAtStep = -1;
        _anyDestroyed = true;
        foreach (var child in o.Transform.Children) ParkTree(child.SceneObject);
    }

    /// <summary>One object of a copy coming back: alive, in the scene's lists again, its lifecycle not yet begun.</summary>
    internal void Revive(SceneObject o)
    {
        o.IsDestroyed = false;
        o.DestroyPending = false;
        o.Created = false;
        o.DestroyedAtStep = -1;
        o.Reuses++;
        _all.Add(o);
        if (o.Transform.Parent == null) _roots.Add(o);
        // A tween of the old life would run on in this one: the loop drops a tween only once it sees its target gone.
        Tweens.Kill(Context, o);
        foreach (var c in o.Components)
        {
            // Whatever an earlier life left queued or pending for its components is not this life's.
            if (c.StartQueued && !c.StartDone) _pendingStart.Remove(c);
            Timers.Cancel(c, null);
            Routines.StopAll(c);
        }
    }
}
