using System.Collections;

namespace Engine;

/// <summary>
/// A behaviour attached to a scene object. Hooks come from the small interfaces in Hooks.cs;
/// a destroyed component compares equal to null.
/// </summary>
public abstract class Component
{
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    /// <summary>The run this component's scene belongs to: read its clock, screen and the rest here.</summary>
    public EngineContext Context => SceneObject.Scene.Context;
    public string Name => SceneObject.Name;
    public bool Enabled { get; set; } = true;
    public bool IsDestroyed { get; internal set; }
    internal bool CreateDone;
    internal bool StartDone;
    internal bool StartQueued;
    internal long Sequence;
    internal int Order;

    internal bool IsLive => !IsDestroyed && Enabled && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    /// <summary>A component of this object the game cannot do without (see <see cref="SceneObject.GetRequiredComponent{T}"/>).</summary>
    public T GetRequiredComponent<T>() where T : class => SceneObject.GetRequiredComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // A timed call is known by the name its caller gives (a nameof of the method, as a rule), so that the
    // cancel and the pending check that name it again find it whatever the compiler called the method.

    /// <summary>Runs <paramref name="method"/> once after <paramref name="delay"/> seconds of game time, as the timed call <paramref name="name"/>.</summary>
    public void Invoke(string name, Action method, float delay) => SceneObject.Scene.Timers.Add(this, name, method, delay, -1);

    /// <summary>Runs <paramref name="method"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds, as the timed call <paramref name="name"/>.</summary>
    public void InvokeRepeating(string name, Action method, float delay, float interval) =>
        SceneObject.Scene.Timers.Add(this, name, method, delay, interval);

    public void CancelInvoke(string name) => SceneObject.Scene.Timers.Cancel(this, name);
    public void CancelInvoke() => SceneObject.Scene.Timers.Cancel(this, null);
    public bool IsInvoking(string name) => SceneObject.Scene.Timers.IsPending(this, name);

    /// <summary>
    /// Starts a resumable routine. It runs to its first yield now; yield null for the next frame,
    /// <see cref="WaitSeconds"/> for game time or <see cref="WaitRealSeconds"/> for real time.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Scene.Routines.Start(this, routine);
    public void StopAllRoutines() => SceneObject.Scene.Routines.StopAll(this);

    /// <summary>A copy for another object: the same field values, a fresh lifecycle.</summary>
    internal Component CopyForClone()
    {
        var c = (Component)MemberwiseClone();
        c.SceneObject = null!;
        c.IsDestroyed = false;
        c.CreateDone = c.StartDone = c.StartQueued = false;
        if (c is IOnCopied copied) copied.OnCopied();
        return c;
    }

    /// <summary>The engine's part of a reused component: alive, enabled, its lifecycle not yet begun.</summary>
    internal void ResetLifecycle()
    {
        Enabled = true;
        IsDestroyed = false;
        CreateDone = StartDone = StartQueued = false;
    }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void DestroySelf() => SceneObject.Scene.DestroyComponent(this);

    public static bool operator ==(Component? a, Component? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && IsDestroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
