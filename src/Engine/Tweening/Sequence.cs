namespace Engine;

/// <summary>
/// A timeline of tweens and callbacks. Append places a tween after everything so far, Join with the item added
/// last, Insert at a given time; intervals wait and callbacks run when the timeline passes them. A tween takes its
/// start value when the timeline reaches it. Killing the sequence kills what it holds. It cannot change once it
/// has started.
/// </summary>
public sealed class Sequence : TypedTween<Sequence>
{
    sealed class Item
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
    }

    // Sorted by time; items at the same time keep the order they were added in.
    readonly List<Item> _items = new();
    double _end;
    double _lastAt;
    double _cursor;
    bool _fresh = true;
    int _rewinds;

    internal Sequence(TweenEngine.State engine) : base(engine, 0f, Ease.Linear) { }

    public Sequence Append(Tween tween)
    {
        Add(_end, tween);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the item added last.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAt, tween);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        Add(Math.Max(0f, at), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        _lastAt = _end;
        _end += Math.Max(0f, seconds);
        SetLength((float)_end);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_end, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        var time = Math.Max(0f, at);
        Place(new Item { At = time, Callback = callback });
        _lastAt = time;
        _end = Math.Max(_end, time);
        SetLength((float)_end);
        return this;
    }

    void Add(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("a sequence cannot hold itself");
        if (tween.Killed) throw new InvalidOperationException("a killed tween cannot join a sequence");
        if (tween.Parent != null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (tween.HasStarted) throw new InvalidOperationException("a tween that has started playing cannot join a sequence");
        tween.Parent = this;
        tween.MakeFinite();
        Place(new Item { At = at, Tween = tween });
        _lastAt = at;
        _end = Math.Max(_end, at + tween.TotalDurationExact);
        SetLength((float)_end);
    }

    void Place(Item item)
    {
        var i = _items.Count;
        while (i > 0 && _items[i - 1].At > item.At) i--;
        _items.Insert(i, item);
    }

    void EnsureEditable()
    {
        if (Killed) throw new InvalidOperationException("the sequence was killed");
        if (HasStarted) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    private protected override void Begin()
    {
        // Tweens whose timing changed after they were added may now reach further.
        foreach (var item in _items)
            if (item.Tween != null) _end = Math.Max(_end, item.At + item.Tween.TotalDurationExact);
        SetLength((float)_end);
        _cursor = 0;
        _fresh = true;
    }

    private protected override void Render(float fraction, bool callbacks)
    {
        var target = fraction >= 1f ? Duration : EaseOf(fraction) * (double)Duration;
        if (target >= _cursor) SeekForward(target, callbacks);
        else SeekBackward(target, callbacks);
    }

    private protected override void RenderStart() => Rewind();

    private protected override void BeginLoopAgain() => Rewind();

    private protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.MarkKilled();
    }

    void Rewind()
    {
        _rewinds++;
        SeekBackward(0, callbacks: false);
        _fresh = true;
    }

    void SeekForward(double target, bool callbacks)
    {
        var from = _cursor;
        var inclusive = _fresh;
        var rewinds = _rewinds;
        _cursor = target;
        _fresh = false;
        // Times are reached with the same tolerance as a tween's own end, so a callback placed where a tween
        // ends runs in the frame that tween completes.
        var reached = target + EndTolerance;
        var passed = from + EndTolerance;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.At > reached) break;
            if (item.Callback != null)
            {
                if (!callbacks || !(item.At > passed || (inclusive && item.At >= from))) continue;
                item.Callback();
            }
            else
            {
                var tween = item.Tween!;
                if (tween.Killed) continue;
                if (TweenEngine.IsGone(tween.Target)) { tween.MarkKilled(); continue; }
                var local = Math.Clamp(target - item.At, 0, tween.TotalDurationExact);
                if (tween.HasStarted && tween.Position >= local) continue;
                if (tween.GotoForward(local, callbacks) && callbacks) tween.InvokeComplete();
            }
            // A callback may have killed or restarted the sequence; what it did stands.
            if (Killed || rewinds != _rewinds) return;
        }
    }

    void SeekBackward(double target, bool callbacks)
    {
        var from = _cursor;
        var rewinds = _rewinds;
        _cursor = target;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.At > from) continue;
            if (item.Callback != null)
            {
                if (!callbacks || item.At < target || item.At >= from) continue;
                item.Callback();
                if (Killed || rewinds != _rewinds) return;
            }
            else
            {
                var tween = item.Tween!;
                if (tween.Killed || !tween.HasStarted) continue;
                if (TweenEngine.IsGone(tween.Target)) { tween.MarkKilled(); continue; }
                var local = Math.Clamp(target - item.At, 0, tween.TotalDurationExact);
                if (tween.Position == local) continue;
                tween.GotoBackward(local);
            }
        }
    }
}
