/*
 * Holds a list of timers that Update counts down, running each action that falls due. Cancel, a
 * destroyed owner and a spent one-shot only set Cancelled. The sweep after the loop removes those
 * entries, so actions may add or cancel calls while it runs.
 */
namespace Engine;

/// <summary>Named delayed and repeating calls of components, counted in game time.</summary>
public sealed class TimedCalls
{
    sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public float Remaining;
        public float Interval;
        public bool Cancelled;
    }

    readonly List<Entry> _entries = new();

    internal void Add(Component owner, string name, Action action, float delay, float interval) =>
        _entries.Add(new Entry { Owner = owner, Name = name, Action = action, Remaining = delay, Interval = interval });

    internal void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
        return false;
    }

    public int Count => _entries.Count;

    internal void Update(float dt)
    {
        // Calls scheduled while this runs wait for the next frame.
        var n = _entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            e.Remaining -= dt;
            if (e.Remaining > 0) continue;
            // Rearmed before the action runs, so the action can cancel its own repeat. Adding the
            // interval keeps the overshoot: with 0.1 left, a frame of 0.25 and an interval of 0.5,
            // 0.35 remains.
            if (e.Interval > 0) e.Remaining += e.Interval;
            else e.Cancelled = true;
            e.Action();
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    internal void Clear() => _entries.Clear();
}
