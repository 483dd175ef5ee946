namespace Engine;

/// <summary>
/// A running animation: a value tween, a path tween or a sequence. It plays at once when created and advances
/// once a frame, in scaled game time unless it is unscaled, after its delay. A finished tween is removed (killed)
/// unless it is kept alive. A tween inside a sequence is driven by the sequence and ignores its own Play, Pause,
/// Complete and Restart; the lookups of <see cref="Tweens"/> see only tweens that are not inside a sequence.
/// </summary>
public abstract class Tween
{
    // Float frame times that add up to a hair under a time still count as reaching it, so a tween starts and
    // lands in the frame its time is reached rather than one frame late.
    internal const double EndTolerance = 1e-5;
    // A huge frame on a tiny looping tween must not spin through millions of loops.
    const int MaxLoopsPerStep = 64;

    float _delay;
    float _duration;
    int _loops = 1;
    LoopType _loopType;
    Ease _ease;
    Func<float, float>? _curve;
    float _timeScale = 1f;
    bool _keepAlive;
    Action? _onStart, _onUpdate, _onLoopComplete, _onComplete;

    double _position;
    bool _started;
    bool _atEnd;

    internal bool Killed;
    internal bool Paused;
    internal bool Completed;
    internal Sequence? Parent;
    /// <summary>Set on a tween the engine takes back for a later one once it is dropped (<see cref="TransformTween"/>).</summary>
    internal bool Recyclable;

    /// <summary>A tween among the running tweens of <paramref name="engine"/>, one run's.</summary>
    private protected Tween(TweenEngine.State engine, float duration, Ease ease)
    {
        _duration = NonNegative(duration);
        _ease = ease;
        engine.Running.Add(this);
    }

    /// <summary>What <see cref="Tweens"/> finds the tween by, besides its target.</summary>
    public object? Id { get; set; }

    /// <summary>
    /// Starts a new life in a tween the engine took back: nothing of the old one is kept (its settings, callbacks,
    /// target, time and state), and it is listed after every tween made before it, as a new tween would be.
    /// </summary>
    private protected void Relive(TweenEngine.State engine, float duration, Ease ease)
    {
        _delay = 0;
        _duration = NonNegative(duration);
        _loops = 1;
        _loopType = default;
        _ease = ease;
        _curve = null;
        _timeScale = 1f;
        _keepAlive = false;
        _onStart = _onUpdate = _onLoopComplete = _onComplete = null;
        _position = 0;
        _started = _atEnd = false;
        Killed = Paused = Completed = false;
        Parent = null;
        Id = null;
        Target = null;
        IsUnscaled = false;
        engine.Running.Add(this);
    }
    /// <summary>The object the tween animates; a destroyed scene object or component as target stops the tween quietly.</summary>
    public object? Target { get; set; }

    /// <summary>Seconds of one loop, the delay excluded.</summary>
    public float Duration => _duration;
    public float Delay => _delay;
    /// <summary>The number of loops; −1 for endless.</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;
    /// <summary>The delay plus every loop; infinity for endless loops.</summary>
    public float TotalDuration => _loops < 0 ? float.PositiveInfinity : _delay + _duration * _loops;
    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0, _position - _delay);
    /// <summary>True when the tween counts real time instead of scaled game time.</summary>
    public bool IsUnscaled { get; private set; }
    /// <summary>Scales this tween's own time, on top of the global <see cref="Tweens.TimeScale"/>.</summary>
    public float TimeScale { get => _timeScale; set => _timeScale = NonNegative(value); }

    /// <summary>True until the tween is killed (a finished tween is killed unless kept alive).</summary>
    public bool IsActive => !Killed;
    public bool IsPlaying => !Killed && !Paused && !Completed && (Parent == null || Parent.IsPlaying);
    public bool IsComplete => Completed;
    /// <summary>True once the delay is over and the tween has taken its start value.</summary>
    public bool HasStarted => _started;
    public bool IsInSequence => Parent != null;

    internal double Position => _position;
    internal double TotalDurationExact => _loops < 0 ? double.PositiveInfinity : _delay + (double)_duration * _loops;

    // ---- settings ------------------------------------------------------------------------

    public Tween SetEase(Ease ease) { _ease = ease; _curve = null; return this; }

    /// <summary>A curve of our own: progress 0..1 in, eased progress out; 0 and 1 stay pinned to 0 and 1.</summary>
    public Tween SetEase(Func<float, float> curve) { _curve = curve ?? throw new ArgumentNullException(nameof(curve)); return this; }

    public Tween SetDelay(float seconds) { _delay = NonNegative(seconds); return this; }

    /// <summary>Plays <paramref name="loops"/> times; −1 (any negative number) loops for ever, 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    public Tween SetId(object? id) { Id = id; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }

    /// <summary>Counts real time, untouched by the game's time scale (the global tween time scale still applies).</summary>
    public Tween SetUnscaled(bool realTime = true) { IsUnscaled = realTime; return this; }

    /// <summary>Keeps the tween after it completes, paused at its end, so that it can be restarted.</summary>
    public Tween SetKeepAlive(bool keep = true) { _keepAlive = keep; return this; }

    /// <summary>Runs when the delay is over and the tween takes its start value.</summary>
    public Tween OnStart(Action action) { _onStart = action; return this; }
    /// <summary>Runs every time the tween writes its value.</summary>
    public Tween OnUpdate(Action action) { _onUpdate = action; return this; }
    /// <summary>Runs at the end of every loop, the last one included.</summary>
    public Tween OnLoopComplete(Action action) { _onLoopComplete = action; return this; }
    /// <summary>Runs in the frame the tween reaches its end, after the end value is written.</summary>
    public Tween OnComplete(Action action) { _onComplete = action; return this; }

    // ---- control -------------------------------------------------------------------------

    public void Play()
    {
        if (Killed || Parent != null) return;
        Paused = false;
    }

    public void Pause()
    {
        if (Killed || Parent != null) return;
        Paused = true;
    }

    /// <summary>
    /// Stops the tween for good. Without <paramref name="complete"/> the value stays where it is and nothing is
    /// called back; with it the tween first jumps to its end and runs its completion callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && Parent == null && !Completed) Complete(withCallbacks: true);
        if (!Killed) MarkKilled();
    }

    /// <summary>
    /// Jumps to the end and finishes. An endless tween ends where its forward loop ends. Without callbacks neither
    /// the completion callback nor, in a sequence, the inner callbacks and completions run.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (Killed || Parent != null || Completed) return;
        JumpToEnd(withCallbacks);
        if (Killed) return;
        Finish(withCallbacks);
    }

    /// <summary>Puts the value back to where the tween started and plays again from 0, its delay included.</summary>
    public void Restart()
    {
        if (Killed || Parent != null) return;
        Rewind();
        Completed = false;
        Paused = false;
    }

    // ---- what the kinds of tween provide -------------------------------------------------

    /// <summary>Takes the start state; runs once, when the delay is first over.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the state at <paramref name="fraction"/> (0..1) of a loop, before the ease.</summary>
    private protected abstract void Render(float fraction, bool callbacks);

    /// <summary>Shows the start state again.</summary>
    private protected virtual void RenderStart() => Render(0f, false);

    /// <summary>A restarting loop begins; the forward loop before it has just been shown at its end.</summary>
    private protected virtual void BeginLoopAgain() { }

    private protected virtual void OnKilled() { }

    private protected float EaseOf(float fraction)
    {
        if (fraction <= 0f) return 0f;
        if (fraction >= 1f) return 1f;
        return _curve != null ? _curve(fraction) : Easing.Evaluate(_ease, fraction);
    }

    private protected void SetLength(float duration) => _duration = NonNegative(duration);

    // ---- playing -------------------------------------------------------------------------

    internal void Advance(double seconds)
    {
        if (GotoForward(_position + seconds, callbacks: true) && !Killed) Finish(callbacks: true);
    }

    /// <summary>Moves forward to <paramref name="position"/> (delay included); true when this reached the end.</summary>
    internal bool GotoForward(double position, bool callbacks)
    {
        var old = _position;
        var total = TotalDurationExact;
        if (position >= total - EndTolerance) position = total;
        _position = position;
        if (position < _delay - EndTolerance) return false;
        if (!_started)
        {
            _started = true;
            Begin();
            if (callbacks && _onStart != null) { _onStart(); if (Killed) return false; }
        }
        if (_atEnd) return false;

        if (_duration <= 0f)
        {
            Render(EndFraction(), callbacks);
            if (Killed) return false;
        }
        else
        {
            var oldLoop = LoopAt(Math.Max(0, old - _delay), out _);
            var newLoop = LoopAt(Math.Max(0, position - _delay), out var time);
            if (newLoop - oldLoop > MaxLoopsPerStep) oldLoop = newLoop - MaxLoopsPerStep;
            for (var loop = oldLoop; ; loop++)
            {
                if (loop > oldLoop && _loopType == LoopType.Restart) BeginLoopAgain();
                var fraction = loop == newLoop ? (float)(time / _duration) : 1f;
                Render(IsBackward(loop) ? 1f - fraction : fraction, callbacks);
                if (Killed) return false;
                if (loop == newLoop) break;
                if (callbacks && _onLoopComplete != null) { _onLoopComplete(); if (Killed) return false; }
            }
        }

        if (callbacks && _onUpdate != null) { _onUpdate(); if (Killed) return false; }
        if (position < total) return false;
        _atEnd = true;
        if (callbacks && _onLoopComplete != null) { _onLoopComplete(); if (Killed) return false; }
        return true;
    }

    /// <summary>Moves back to <paramref name="position"/>, as a sequence playing backwards or rewinding does; no callbacks.</summary>
    internal void GotoBackward(double position)
    {
        _position = Math.Max(0, position);
        _atEnd = false;
        if (!_started) return;
        if (_position <= _delay || _duration <= 0f) { RenderStart(); return; }
        var loop = LoopAt(_position - _delay, out var time);
        var fraction = (float)(time / _duration);
        Render(IsBackward(loop) ? 1f - fraction : fraction, false);
    }

    internal void InvokeComplete() => _onComplete?.Invoke();

    /// <summary>Inside a sequence a tween plays its loops once through; endless ones play a single loop.</summary>
    internal void MakeFinite()
    {
        if (_loops < 0) _loops = 1;
    }

    internal void MarkKilled()
    {
        if (Killed) return;
        Killed = true;
        OnKilled();
    }

    void Rewind()
    {
        if (_started) RenderStart();
        _position = 0;
        _atEnd = false;
    }

    void JumpToEnd(bool callbacks)
    {
        if (!_started)
        {
            _started = true;
            Begin();
            if (callbacks && _onStart != null) { _onStart(); if (Killed) return; }
        }
        _position = _loops < 0 ? _delay + (double)_duration : TotalDurationExact;
        _atEnd = true;
        Render(EndFraction(), callbacks);
    }

    void Finish(bool callbacks)
    {
        Completed = true;
        if (callbacks) _onComplete?.Invoke();
        // The callback may have restarted or killed the tween.
        if (Completed && !Killed && !_keepAlive) MarkKilled();
    }

    long LoopAt(double local, out double time)
    {
        if (_loops > 0 && local >= (double)_duration * _loops) { time = _duration; return _loops - 1; }
        var loop = (long)Math.Floor(local / _duration);
        time = Math.Clamp(local - loop * (double)_duration, 0, _duration);
        return loop;
    }

    bool IsBackward(long loop) => _loopType == LoopType.Yoyo && (loop & 1) == 1;

    float EndFraction() => _loops > 0 && IsBackward(_loops - 1) ? 0f : 1f;

    static float NonNegative(float value) => float.IsNaN(value) || value < 0 ? 0 : value;
}
