namespace Engine;

/// <summary>
/// Advances every running tween once a frame, in the order they were created. Tweens created while it runs
/// (from a callback) start with the next frame. Finished and killed tweens are dropped at the end of the pass.
/// </summary>
public static class TweenEngine
{
    /// <summary>One host's running tweens.</summary>
    internal sealed class State
    {
        public readonly List<Tween> Running = new(64);
        public float TimeScale = 1f;
        public Ease DefaultEase = Ease.OutQuad;
        /// <summary>Dropped tweens kept for the next of their kind.</summary>
        public readonly Stack<TransformTween> FreeTransformTweens = new();
    }

    static State S => EngineContext.Current.TweenState;
    static List<Tween> Running => S.Running;
    static float s_timeScale { get => S.TimeScale; set => S.TimeScale = value; }

    internal static List<Tween> All => Running;

    internal static Ease DefaultEase { get => S.DefaultEase; set => S.DefaultEase = value; }

    internal static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>Tweens waiting in the list, killed ones not yet dropped included; for diagnostics.</summary>
    public static int ListedCount => Running.Count;

    /// <summary>Advances the current context's tweens (tests drive the tween engine alone with it).</summary>
    internal static void Update(float dt, float unscaledDt) => Update(S, dt, unscaledDt);

    /// <summary>Called by the loop with the frame's game time and real time, for the tweens of <paramref name="s"/>.</summary>
    internal static void Update(State s, float dt, float unscaledDt)
    {
        var running = s.Running;
        if (running.Count == 0) return;
        var scaled = Sanitize(dt) * (double)s.TimeScale;
        var real = Sanitize(unscaledDt) * (double)s.TimeScale;
        var n = running.Count;
        try
        {
            for (var i = 0; i < n && i < running.Count; i++)
            {
                var t = running[i];
                if (t.Killed || t.Parent != null || t.Paused || t.Completed) continue;
                if (IsGone(t.Target)) { t.MarkKilled(); continue; }
                t.Advance((t.IsUnscaled ? real : scaled) * t.TimeScale);
            }
        }
        finally
        {
            Compact(s);
        }
    }

    internal static void Reset()
    {
        foreach (var t in Running) t.MarkKilled();
        Running.Clear();
        s_timeScale = 1f;
        DefaultEase = Ease.OutQuad;
    }

    /// <summary>True when the target is a scene object or component that was destroyed, or a transform of one.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        null => false,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        Transform tr => tr.SceneObject.IsDestroyed,
        _ => false,
    };

    /// <summary>
    /// Whether <paramref name="key"/> names the tween: its id or its target equals the key; a scene object as key
    /// also names the tweens of its transform and of its components.
    /// </summary>
    internal static bool Matches(Tween t, object key)
    {
        if (Same(t.Id, key) || Same(t.Target, key)) return true;
        if (key is not SceneObject owner) return false;
        return t.Target switch
        {
            Transform tr => ReferenceEquals(tr.SceneObject, owner),
            Component c => ReferenceEquals(c.SceneObject, owner),
            _ => false,
        };
    }

    static bool Same(object? a, object key)
    {
        if (a is null) return false;
        if (ReferenceEquals(a, key)) return true;
        // Scene things compare as equal to null once destroyed; only identity counts for them.
        if (a is SceneObject or Component or Transform) return false;
        return a.Equals(key);
    }

    static void Compact(State s)
    {
        var running = s.Running;
        var w = 0;
        for (var r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (t.Killed || t.Parent != null)
            {
                // A sequence drives the tweens put into it and keeps them; only a tween let go of by all is taken back.
                if (t.Recyclable && t.Killed && t.Parent == null) s.FreeTransformTweens.Push((TransformTween)t);
                continue;
            }
            running[w++] = t;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    static float Sanitize(float seconds) => float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
}
