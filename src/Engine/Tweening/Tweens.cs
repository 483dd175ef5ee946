using System.Numerics;

namespace Engine;

/// <summary>
/// Makes tweens and controls them by id or target. A tween plays at once; it is found by its id or its target
/// (a scene object also finds the tweens of its transform and components), but not while inside a sequence.
/// </summary>
public static class Tweens
{
    static TweenEngine.State S => EngineContext.Current.TweenState;

    /// <summary>Scales every tween's time, real-time ones included; 1 by default.</summary>
    public static float TimeScale
    {
        get => TweenEngine.TimeScale;
        set => TweenEngine.TimeScale = value;
    }

    /// <summary>The ease of new value and path tweens; OutQuad unless changed. Sequences run linear.</summary>
    public static Ease DefaultEase { get => TweenEngine.DefaultEase; set => TweenEngine.DefaultEase = value; }

    /// <summary>Tweens alive and not inside a sequence.</summary>
    public static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in TweenEngine.All)
                if (!t.Killed && t.Parent == null) count++;
            return count;
        }
    }

    public static ValueTween<float> To(Func<float> get, Action<float> set, float end, float duration) =>
        new(S, get, set, end, duration, Interpolators.Float);

    public static ValueTween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        new(S, get, set, end, duration, Interpolators.Vector2);

    public static ValueTween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        new(S, get, set, end, duration, Interpolators.Vector3);

    public static ValueTween<Color> To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        new(S, get, set, end, duration, Interpolators.Color);

    /// <summary>Whole numbers, rounded half away from zero.</summary>
    public static ValueTween<int> To(Func<int> get, Action<int> set, int end, float duration) =>
        new(S, get, set, end, duration, Interpolators.Int);

    /// <summary>Any kind of value, given how to interpolate it.</summary>
    public static ValueTween<T> To<T>(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp) =>
        new(S, get, set, end, duration, lerp);

    /// <summary>As <see cref="To{T}"/>, among the tweens of one run (<paramref name="engine"/>).</summary>
    internal static ValueTween<T> To<T>(TweenEngine.State engine, Func<T>? get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp) =>
        new(engine, get, set, end, duration, lerp);

    public static Sequence Sequence() => new(S);

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds, as a tween.</summary>
    public static Sequence DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new Sequence(S).AppendInterval(delay).OnComplete(callback);
    }

    /// <summary>Kills the tweens the key names; with <paramref name="complete"/> they first jump to their end and call back.</summary>
    public static int Kill(object idOrTarget, bool complete = false) => Kill(EngineContext.Current, idOrTarget, complete);

    /// <summary>As <see cref="Kill(object, bool)"/>, among the tweens of <paramref name="context"/>.</summary>
    internal static int Kill(EngineContext context, object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var count = 0;
        var all = context.TweenState.Running;
        // Tweens that the callbacks create are not among those asked for.
        var n = all.Count;
        for (var i = 0; i < n && i < all.Count; i++)
        {
            var t = all[i];
            if (t.Killed || t.Parent != null || !TweenEngine.Matches(t, idOrTarget)) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Sends the running tweens the key names to their end; callbacks only when asked for.</summary>
    public static int Complete(object idOrTarget, bool withCallbacks = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var count = 0;
        var all = TweenEngine.All;
        var n = all.Count;
        for (var i = 0; i < n && i < all.Count; i++)
        {
            var t = all[i];
            if (t.Killed || t.Parent != null || t.Completed || !TweenEngine.Matches(t, idOrTarget)) continue;
            t.Complete(withCallbacks);
            count++;
        }
        return count;
    }

    /// <summary>Puts the tweens the key names back to their start and plays them again, delays included.</summary>
    public static int Restart(object idOrTarget) => ForEach(idOrTarget, static t => t.Restart());

    public static int Pause(object idOrTarget) => ForEach(idOrTarget, static t => t.Pause());

    public static int Play(object idOrTarget) => ForEach(idOrTarget, static t => t.Play());

    /// <summary>True while a tween the key names is alive and not finished.</summary>
    public static bool IsTweening(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        foreach (var t in TweenEngine.All)
            if (!t.Killed && t.Parent == null && !t.Completed && TweenEngine.Matches(t, idOrTarget)) return true;
        return false;
    }

    public static int KillAll(bool complete = false)
    {
        var count = 0;
        var all = TweenEngine.All;
        var n = all.Count;
        for (var i = 0; i < n && i < all.Count; i++)
        {
            var t = all[i];
            if (t.Killed || t.Parent != null) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    static int ForEach(object idOrTarget, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var count = 0;
        var all = TweenEngine.All;
        var n = all.Count;
        for (var i = 0; i < n && i < all.Count; i++)
        {
            var t = all[i];
            if (t.Killed || t.Parent != null || !TweenEngine.Matches(t, idOrTarget)) continue;
            action(t);
            count++;
        }
        return count;
    }
}
